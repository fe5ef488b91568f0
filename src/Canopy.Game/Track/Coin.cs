using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// A single coin. Touching it counts it into the run's coins with a pick-up sound whose pitch its
/// formation chose; the coin itself waits parked until its formation gives it back to the pool.
/// </summary>
public class Coin : Behaviour
{
    /// <summary>Pitch of this coin's pick-up sound; 0 when none was given (plays at 1).</summary>
    [Runtime] public float audioPitch;

    /// <summary>Counts and hides the coin. A formation's coin stays taken until its formation returns it.</summary>
    public void pickUp()
    {
        var hub = GameGlobals.Instance;
        var generator = hub.IsAlive() ? hub!.trackGenerator : null;
        // A coin of a line or an arc goes back with its formation; a coin standing on its own has
        // none, and left taken it would be lost to the pool for good, so it goes back at once.
        var parent = transform.parent;
        bool inFormation = parent != null && (parent.sceneObject.GetComponent<CoinLine>() != null || parent.sceneObject.GetComponent<CoinCurve>() != null);
        if (generator.IsAlive())
        {
            transform.SetParent(generator!.trackObjectsRoot.IsAlive() ? generator.trackObjectsRoot!.transform : null);
            transform.position = generator.rootPos;
            if (!inFormation)
            {
                var own = GetComponent<TrackObject>();
                if (own != null) own.positioned = false;
                sceneObject.SetActive(false);
            }
        }

        var score = hub.IsAlive() ? hub!.achievements : null;
        if (score.IsAlive() && !score!.scoresLock) score.currentCoins += 1;

        var runner = hub.IsAlive() ? hub!.controller : null;
        if (runner.IsAlive()) runner!.doAnEffect(Controller.EffetcType.PointPickup);

        var audio = hub.IsAlive() ? hub!.audioController : null;
        if (audio.IsAlive()) audio!.playSoundPitched("PowerupCoin", audioPitch > 0f ? audioPitch : 1f);

        audioPitch = 0f;
    }
}
