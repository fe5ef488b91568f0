using Canopy.Engine;

namespace Canopy.Content;

/// <summary>The seven group objects, in the audio controller's order, each carrying its sources.</summary>
public sealed record SoundParts(SceneObject root, SceneObject[] groups);

/// <summary>One audio source per synthesized sound, attached to its group's object.</summary>
public static class SoundBuilder
{
    private static readonly string[] GroupNames =
        { "Ambients", "Musics", "Shorts", "PlayerEffects", "VillainEffects", "Powerups", "UiEffects" };

    public static SoundParts Build()
    {
        var root = new SceneObject("Audio");
        var groups = new SceneObject[GroupNames.Length];
        for (int i = 0; i < groups.Length; i++) groups[i] = SceneObject.CreateChild(root, GroupNames[i]);
        foreach (var entry in SoundLibrary.Entries)
        {
            var source = groups[(int)entry.group].AddComponent<AudioSource>();
            source.clip = entry.clip;
            source.volume = entry.defaultVolume;
            source.loop = entry.loop;
        }
        // The moving obstacles' running sounds are made in this step too, so the boot bar shows their
        // cost here; the track's templates take them from the same shared set later.
        _ = RunningSounds.Clips;
        return new SoundParts(root, groups);
    }
}
