using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>
/// What coin lines and coin arcs do alike: take single coins from the object pool, set them along
/// their path, and give them back.
/// </summary>
internal static class CoinFormation
{
    /// <summary>Consecutive coins of a formation are turned this far apart so that they do not spin in step.</summary>
    private const float TurnPerCoin = 35f;

    /// <summary>
    /// Room for the coins of a formation from the start: the lines and arcs of the segments hold up
    /// to about ten, so that a pool copy placed for the first time deep into a run grows no list.
    /// </summary>
    internal const int TypicalCoins = 16;

    internal static TrackGenerator? Generator()
    {
        var hub = GameGlobals.Instance;
        var generator = hub.IsAlive() ? hub!.trackGenerator : null;
        return generator.IsAlive() ? generator : null;
    }

    /// <summary>
    /// Takes one coin and sets it at <paramref name="coinPos"/> in the formation's space, inserted at
    /// <paramref name="lastAddedIndex"/>. False when the pool had no free coin: the coin is left out.
    /// </summary>
    internal static bool Inset(Behaviour formation, List<Transform> coins, ref int lastAddedIndex, Vector3 coinPos, float pitch)
    {
        var generator = Generator();
        var coin = generator?.getRandomTrackObjectByType(TrackObject.ObjectType.PointsSingle);
        if (coin == null) return false;

        var t = coin.transform;
        t.SetParent(formation.transform);
        t.localPosition = coinPos;

        var mesh = t.Find("coinMesh");
        if (mesh != null)
        {
            mesh.localRotation = Quaternion.Identity;
            mesh.Rotate(new Vector3(0f, TurnPerCoin * coins.Count, 0f));
            var spin = mesh.GetComponent<Rotator>();
            if (spin != null) spin.enabled = true;
        }

        var c = coin.GetComponent<Coin>();
        if (c != null) c.audioPitch = pitch;

        coin.SetActive(true);
        coins.Insert(lastAddedIndex, t);
        lastAddedIndex++;
        return true;
    }

    /// <summary>
    /// Sets one coin at the path's start and <paramref name="coinCount"/> more at even steps along it
    /// (accumulated, so the last coin sits where the sum lands). Nothing frees coins meanwhile: once
    /// the pool is dry the rest are left out too. <paramref name="climbing"/> gives the coins the
    /// pitch that climbs along the path; otherwise they all play alike.
    /// </summary>
    internal static void SetAlongPath(Behaviour formation, List<Transform> coins, ref int lastAddedIndex, Vector3[] path,
        int coinCount, bool climbing)
    {
        if (!Inset(formation, coins, ref lastAddedIndex, Vector3.Zero, Pitch(climbing, coinCount, lastAddedIndex))) return;
        float t = 0f;
        float step = 1f / coinCount;
        for (int k = 1; k <= coinCount; k++)
        {
            t += step;
            var at = PathInterpolation.PointAt(path, t);
            if (!Inset(formation, coins, ref lastAddedIndex, at, Pitch(climbing, coinCount, lastAddedIndex))) return;
        }
    }

    private static float Pitch(bool climbing, int coinCount, int lastAddedIndex)
        => climbing ? ClimbingPitch(coinCount, lastAddedIndex) : 0f;

    /// <summary>The pitch that climbs from 1 to 1.4 along a formation of <paramref name="coinCount"/> steps.</summary>
    internal static float ClimbingPitch(int coinCount, int lastAddedIndex) => 0.4f / coinCount * lastAddedIndex + 1f;

    /// <summary>Returns every coin to the pool (picked-up ones too: they were only parked) and empties the list.</summary>
    internal static void ReturnAll(List<Transform> coins)
    {
        var generator = Generator();
        var root = generator?.trackObjectsRoot;
        for (int i = 0; i < coins.Count; i++)
        {
            var t = coins[i];
            if (!t.IsAlive()) continue;
            var trackObject = t.GetComponent<TrackObject>();
            if (trackObject != null) trackObject.positioned = false;
            if (generator != null)
            {
                t.SetParent(root.IsAlive() ? root!.transform : null);
                t.position = generator.rootPos;
            }
            // The coin magnet switches the trigger off on the coins it catches.
            var trigger = t.Find("trigger")?.GetComponent<Collider>();
            if (trigger != null) trigger.enabled = true;
            var spin = t.Find("coinMesh")?.GetComponent<Rotator>();
            if (spin != null) spin.enabled = false;
            t.sceneObject.SetActive(false);
        }
        coins.Clear();
    }
}
