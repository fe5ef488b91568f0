using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>A sound that is playing: its clip, the object it plays on and how loud it is now.</summary>
public readonly record struct Sound(string Clip, string Source, float Volume)
{
    /// <summary>Playing loud enough to be heard (a fade that has just started or ended is at 0).</summary>
    public bool Heard => Volume > 0.001f;

    public override string ToString() => $"{Clip} ({Source}, {Volume:0.00})";

    /// <summary>
    /// Every audio source of the active scene that is playing: the audio controller's groups and the
    /// sources elsewhere (a moving obstacle's running sound).
    /// </summary>
    public static List<Sound> Playing()
    {
        var playing = new List<Sound>();
        foreach (var source in SceneObject.FindObjectsOfType<AudioSource>())
            if (source.isPlaying) playing.Add(new Sound(source.clip?.name ?? "(no clip)", source.sceneObject.name, source.volume));
        return playing;
    }
}
