using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// An arc of coins that follows the runner's jump: it starts on the ground, peaks at the jump height
/// and lands one jump length (at the current speed) further on, plus a little margin. The arc is
/// refitted now and then as the run speeds up.
/// </summary>
public class CoinCurve : Behaviour
{
    /// <summary>Physics steps between two refits of a placed arc.</summary>
    private const int RefreshSteps = 2000;

    /// <summary>Added to the jump length so that the last coin still lies under a runner that lands a little late.</summary>
    private const float LandingMargin = 2f;

    public float coinSpacing = 7f;

    /// <summary>When set, the arc is moved so that its apex stands over this object.</summary>
    public SceneObject? offsetObject;

    [Runtime] public int coinCount;

    /// <summary>The coins taken, in path order.</summary>
    [Runtime] public List<Transform> coins = new(CoinFormation.TypicalCoins);

    /// <summary>Start, apex and landing point of the arc, in local space; none while released.</summary>
    [Runtime] public Vector3[]? arc;
    // The points' storage, made with the arc and kept across placements, so that laying it costs no new array.
    [Runtime] private readonly Vector3[] _arcPoints = new Vector3[3];
    [Runtime] public int lastAddedIndex;

    /// <summary>The arc is placed and kept up to date.</summary>
    [Runtime] public bool isActive;

    /// <summary>Physics steps since the last refit. Not reset by a placement.</summary>
    [Runtime] public int refreshTime;

    public void doActive()
    {
        createArc();
        isActive = true;
    }

    /// <summary>Builds the arc and takes and sets the coins.</summary>
    public void createArc()
    {
        arc ??= _arcPoints;

        var runner = Runner();
        // The arc may be placed ahead of the runner before the run's speed is known.
        if (runner != null && runner.currentLevelSpeed <= 0f) runner.currentLevelSpeed = runner.Accelerate(0f);

        lastAddedIndex = 0;
        coinCount = 0;

        float d = fitArc(runner, arc);
        if (!(coinSpacing > 0f))
        {
            Log.Warning($"Coin arc '{name}' has coin spacing {coinSpacing}: the spacing must be positive; no coins are set.", this);
            return;
        }
        coinCount = (int)MathF.Round(MathF.Abs(d) / coinSpacing, MidpointRounding.ToEven);

        CoinFormation.SetAlongPath(this, coins, ref lastAddedIndex, arc, coinCount, climbing: true);
    }

    /// <summary>Takes one coin and sets it at <paramref name="coinPos"/> (local); left out when the pool has none.</summary>
    public void insetCoin(Vector3 coinPos) => tryInsetCoin(coinPos);

    private bool tryInsetCoin(Vector3 coinPos)
        => CoinFormation.Inset(this, coins, ref lastAddedIndex, coinPos, CoinFormation.ClimbingPitch(coinCount, lastAddedIndex));

    protected override void OnPhysicsStep()
    {
        if (isActive) updateArc();
    }

    /// <summary>
    /// Refits the arc to the current speed every 2001st physics step. The coins keep their number:
    /// at a longer jump they spread out, and spare ones run on past the landing point.
    /// </summary>
    public void updateArc()
    {
        if (coins.Count == 0) return;
        if (refreshTime < RefreshSteps)
        {
            refreshTime += 1;
            return;
        }

        arc ??= _arcPoints;
        float d = fitArc(Runner(), arc);
        refreshTime = 0;
        int r = coinSpacing > 0f ? (int)MathF.Round(MathF.Abs(d) / coinSpacing, MidpointRounding.ToEven) : 0;
        // A standing runner leaves no arc to spread the coins over; they stay where they are.
        if (r <= 0) return;

        float t = 0f;
        float step = 1f / r;
        for (int i = 1; i < coins.Count; i++)
        {
            t += step;
            var coin = coins[i];
            if (coin.IsAlive()) coin.localPosition = PathInterpolation.PointAt(arc, t);
        }
    }

    /// <summary>Returns all coins.</summary>
    public void doDeactive()
    {
        isActive = false;
        arc = null;
        lastAddedIndex = 0;
        CoinFormation.ReturnAll(coins);
    }

    /// <summary>
    /// One jump's arc at the runner's current speed: its length d along the track, the formation
    /// moved so that the apex stands over <see cref="offsetObject"/>, and the three arc points.
    /// </summary>
    private float fitArc(Controller? runner, Vector3[] points)
    {
        float jumpHeight = runner?.jumpHeight ?? 0f;
        float jumpLength = runner != null && runner.gravity != 0f
            ? runner.currentLevelSpeed * 2f * runner.CalculateJumpVerticalSpeed(jumpHeight) / runner.gravity
            : 0f;
        float d = (transform.forward * jumpLength).Z + LandingMargin;

        if (offsetObject.IsAlive())
        {
            var local = transform.localPosition;
            transform.localPosition = new Vector3(local.X, local.Y, offsetObject!.transform.localPosition.Z - d / 2f);
        }

        points[0] = Vector3.Zero;
        points[1] = new Vector3(0f, jumpHeight, d / 2f);
        points[2] = new Vector3(0f, 0f, d);
        return d;
    }

    private static Controller? Runner()
    {
        var hub = GameGlobals.Instance;
        var runner = hub.IsAlive() ? hub!.controller : null;
        return runner.IsAlive() ? runner : null;
    }
}
