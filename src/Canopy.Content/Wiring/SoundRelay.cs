using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>One-argument sound calls for event listeners, which pass a single argument.</summary>
public sealed class SoundRelay : Behaviour
{
    public void play(string clipName) => GameGlobals.Instance?.audioController?.playSound(clipName, true);

    public void stop(string clipName) => GameGlobals.Instance?.audioController?.stopSound(clipName, true);
}
