using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

// Short-lived effects spawned at the runner and in front of the camera.
public sealed partial class Controller
{
    public enum EffetcType
    {
        None = 0,
        LandingPuff = 1,
        PointPickup = 2,
        DeathPuff = 3,
        StumplePuff = 4,
        PowerupPickUp = 5,
        QuicScore = 6,
    }

    private static readonly int[] QuickScoreValues = { 5, 10, 20, 50 };
    private static readonly float[] QuickScorePitches = { 0.9f, 1.0f, 1.3f, 1.6f };
    // The names of the number holders under "pointsGroup", one per value above.
    private static readonly string[] QuickScoreLabels = { "5", "10", "20", "50" };

    // Finished copies set aside per template (by its place in `effetcs`), switched off until needed again.
    [Runtime] private EffectSpares?[] _effectPools = Array.Empty<EffectSpares?>();

    // Coin sparkles come several a second and live half a second, more of them with the magnet: this
    // many copies are ready from the first one on, so a burst of pick-ups makes no new copy mid-run.
    private const int PointCopiesReady = 8;
    // Every other effect can be playing twice at once (a pick-up flash of the runner's own and one of a
    // pick-up met in the same second, two landings close together): a spare is made with the first copy.
    private const int EffectCopiesReady = 2;

    /// <summary>Spawns the effect of that kind at the runner; all but a quick score are dropped while five are alive.</summary>
    public void doAnEffect(EffetcType effetc)
    {
        bool haveRoot = effetcsRoot.IsAlive();
        if (effetc != EffetcType.QuicScore && haveRoot && effetcsRoot!.transform.childCount > 4) return;

        string? id = EffectId(effetc);
        if (id == null) return;

        var p = player != null ? player.transform.position : Vector3.Zero;
        int template = -1;
        for (int i = 0; i < effetcs.Length; i++)
        {
            var candidate = effetcs[i];
            if (!candidate.IsAlive()) continue;
            var fx = candidate!.GetComponent<EffetcController>();
            if (fx == null || fx.ID != id) continue;
            // The last match is used; every match moves the point again.
            template = i;
            p = Offset(effetc, p);
        }
        if (template < 0) return;

        var copy = TakeEffect(template, p, effetc == EffetcType.PointPickup ? PointCopiesReady : EffectCopiesReady);
        if (haveRoot) copy.transform.SetParent(effetcsRoot!.transform, true);

        if (effetc == EffetcType.QuicScore) AwardQuickScore(copy);
    }

    private static string? EffectId(EffetcType effetc) => effetc switch
    {
        EffetcType.LandingPuff => "puff",
        EffetcType.PointPickup => "point",
        EffetcType.DeathPuff => "death",
        EffetcType.StumplePuff => "stumple",
        EffetcType.PowerupPickUp => "powerup",
        EffetcType.QuicScore => "quickscore",
        _ => null,
    };

    private static Vector3 Offset(EffetcType effetc, Vector3 p) => effetc switch
    {
        // The landing puff sits on the ground line whatever the runner's height.
        EffetcType.LandingPuff => new Vector3(p.X, 1f, p.Z),
        EffetcType.DeathPuff => new Vector3(p.X, p.Y + 3f, p.Z + 3f),
        EffetcType.QuicScore => new Vector3(p.X, p.Y + 4f, p.Z + 15f),
        _ => new Vector3(p.X, p.Y + 3f, p.Z),
    };

    private static void AwardQuickScore(SceneObject copy)
    {
        int pick = GameRandom.Range(0, QuickScoreValues.Length);
        int value = QuickScoreValues[pick];
        var hub = GameGlobals.Instance;
        hub?.audioController?.playSoundPitched("UIQuestion", QuickScorePitches[pick]);
        var score = hub?.achievements;
        if (score != null && !score.scoresLock) score.currentScore += value;

        var group = copy.transform.Find("pointsGroup");
        if (group == null) return;
        string label = QuickScoreLabels[pick];
        for (int i = 0; i < group.childCount; i++)
        {
            var child = group.GetChild(i).sceneObject;
            child.SetActive(child.name == label);
        }
    }

    /// <summary>Spawns the "cameraExplosion" effect just in front of and below the main camera.</summary>
    public void doAnCameraEffect()
    {
        // A burst right in front of the eyes is a flash of the whole view: none with reduced motion.
        if (Accessibility.reduceMotion) return;
        var cam = SceneObject.Find("Main Camera");
        if (cam == null) return;

        int template = -1;
        for (int i = 0; i < effetcs.Length; i++)
        {
            var candidate = effetcs[i];
            if (!candidate.IsAlive()) continue;
            var fx = candidate!.GetComponent<EffetcController>();
            if (fx != null && fx.ID == "cameraExplosion") template = i;
        }
        if (template < 0) return;

        var copy = TakeEffect(template, Vector3.Zero, 1);
        copy.transform.SetParent(cam.transform, true);
        copy.transform.localPosition = new Vector3(0f, -1f, 3f);
    }

    /// <summary>
    /// A copy of the template at <paramref name="index"/>, standing at <paramref name="position"/> and
    /// just switched on, as a fresh copy would be: a finished one when there is one, else a new one.
    /// </summary>
    private SceneObject TakeEffect(int index, Vector3 position, int ready)
    {
        var template = effetcs[index]!;
        if (_effectPools.Length != effetcs.Length) Array.Resize(ref _effectPools, effetcs.Length);
        var pool = _effectPools[index];
        if (pool == null || !ReferenceEquals(pool.template, template)) pool = _effectPools[index] = new EffectSpares(template);
        return pool.Take(position, ready);
    }
}
