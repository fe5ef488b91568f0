namespace Canopy.Game;

/// <summary>Single charging animals are animated; trails of bales are not.</summary>
public enum movingObstacleTypes
{
    Trail = 0,
    Single = 1,
}
