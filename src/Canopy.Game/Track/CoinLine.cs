using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// A line of coins along a straight, lane-changing or bulging path of <see cref="length"/> units
/// along its local z. Placing it takes single coins from the pool; releasing it gives them back.
/// </summary>
public class CoinLine : Behaviour
{
    public float length = 100f;
    public float coinSpacing = 15f;

    /// <summary>Steps along the path of the current placement: the line holds one coin more.</summary>
    [Runtime] public int coinCount;
    public CoinLineRefraction coinLineRefraction;

    /// <summary>The coins taken for this placement, in path order.</summary>
    [Runtime] public List<Transform> coins = new(CoinFormation.TypicalCoins);

    /// <summary>The path points of the current placement, in local space; none while released.</summary>
    [Runtime] public Vector3[]? arc;
    // The points' storage, made with the line and kept across placements, so that laying it costs no new array.
    [Runtime] private readonly Vector3[] _arcPoints = new Vector3[4];
    [Runtime] public int lastAddedIndex;

    /// <summary>Builds the path and takes and sets the coins.</summary>
    public void doActive()
    {
        if (CoinFormation.Generator() == null) return;

        arc = _arcPoints;
        fillPath(arc);

        lastAddedIndex = 0;
        float steps = length / coinSpacing;
        if (!(coinSpacing > 0f) || !float.IsFinite(steps) || steps > int.MaxValue - 1)
        {
            Log.Warning($"Coin line '{name}' has length {length} and coin spacing {coinSpacing}: the spacing must be positive and fit the length; no coins are set.", this);
            coinCount = 0;
            return;
        }
        // Halves go to the even neighbour: 2.5 steps give 2, 3.5 give 4.
        coinCount = (int)MathF.Round(steps, MidpointRounding.ToEven);

        // A straight line plays every coin alike; the other shapes climb in pitch along the path.
        CoinFormation.SetAlongPath(this, coins, ref lastAddedIndex, arc, coinCount, climbing: coinLineRefraction != CoinLineRefraction.None);
    }

    /// <summary>Takes one coin and sets it at <paramref name="coinPos"/> (local); left out when the pool has none.</summary>
    public void insetCoin(Vector3 coinPos) => tryInsetCoin(coinPos);

    private bool tryInsetCoin(Vector3 coinPos)
    {
        // A straight line plays every coin alike; the other shapes climb in pitch along the path.
        float pitch = coinLineRefraction == CoinLineRefraction.None ? 0f : CoinFormation.ClimbingPitch(coinCount, lastAddedIndex);
        return CoinFormation.Inset(this, coins, ref lastAddedIndex, coinPos, pitch);
    }

    /// <summary>Returns all coins.</summary>
    public void doDeactive()
    {
        arc = null;
        lastAddedIndex = 0;
        coinCount = 0;
        CoinFormation.ReturnAll(coins);
    }

    /// <summary>The four path points of the shape, x to the right and z forward.</summary>
    private void fillPath(Vector3[] points)
    {
        float third = length / 3f;
        float z1 = third, z2 = third * 2f, z3 = third * 3f;
        (float x1, float x2, float x3) = coinLineRefraction switch
        {
            CoinLineRefraction.LeftStraight => (-0.6f, -6f, -6.6f),
            CoinLineRefraction.RightStraight => (0.6f, 6f, 6.6f),
            CoinLineRefraction.LeftCurved => (-6f, -6f, 0f),
            CoinLineRefraction.RightCurved => (6f, 6f, 0f),
            _ => (0f, 0f, 0f),
        };
        points[0] = Vector3.Zero;
        points[1] = new Vector3(x1, 0f, z1);
        points[2] = new Vector3(x2, 0f, z2);
        points[3] = new Vector3(x3, 0f, z3);
    }
}
