namespace Canopy.Game;

/// <summary>The shape of a coin line's path (see <see cref="CoinLine"/>).</summary>
public enum CoinLineRefraction
{
    /// <summary>Straight ahead.</summary>
    None = 0,
    /// <summary>Moves over to the left lane and ends there.</summary>
    LeftStraight = 1,
    /// <summary>Moves over to the right lane and ends there.</summary>
    RightStraight = 2,
    /// <summary>Bulges into the left lane and comes back.</summary>
    LeftCurved = 3,
    /// <summary>Bulges into the right lane and comes back.</summary>
    RightCurved = 4,
}
