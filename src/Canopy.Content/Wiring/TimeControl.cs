using Canopy.Engine;

namespace Canopy.Content;

/// <summary>Lets the game states' bindings pause and resume game time.</summary>
public sealed class TimeControl : Behaviour
{
    public void setTimeScale(float scale) => GameTime.timeScale = scale;
}
