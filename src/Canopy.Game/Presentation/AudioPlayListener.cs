using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// Reports once, through <see cref="onAudioPlayingFinished"/>, that the watched audio source has stopped
/// playing, then switches itself off; switching it back on arms it again.
/// </summary>
public sealed class AudioPlayListener : Behaviour
{
    public AudioSource? audioSource;
    public EventList? onAudioPlayingFinished = new();

    protected override void OnFrame()
    {
        if (!audioSource.IsAlive() || audioSource!.isPlaying) return;
        enabled = false;
        onAudioPlayingFinished?.Invoke();
    }
}
