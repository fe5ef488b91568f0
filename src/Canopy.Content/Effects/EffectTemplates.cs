using System.Numerics;
using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// The runner's effect templates, one per effect ID: the landing puff, the coin sparkle, the stumble
/// and death bursts, the pick-up flash, the quick-score numbers and the burst in front of the camera.
/// </summary>
public static class EffectTemplates
{
    public static SceneObject[] Build() => new[]
    {
        Puff("puff", Hex(0xC9A77A), 8, 0.45f, spread: 2.5f, rise: 0.6f, size: 0.9f),
        Sparkle("point", Hex(0xFFE066)),
        Puff("stumple", Hex(0xFFFFFF), 10, 0.5f, spread: 3f, rise: 1.5f, size: 0.8f),
        Puff("death", Hex(0xFF5A36), 14, 0.9f, spread: 6f, rise: 3f, size: 1.3f),
        Sparkle("powerup", Hex(0x7FE3FF)),
        QuickScore(),
        CameraExplosion(),
    };

    /// <summary>
    /// The burst builders give EffectBurst the same lifetime as goes in here, so the pieces reach
    /// their end scale just as that time is up; change both together.
    /// </summary>
    private static SceneObject Root(string id, float lifetime)
    {
        var root = SceneObject.CreateTemplate("fx_" + id);
        var fx = root.AddComponent<EffetcController>();
        fx.ID = id;
        fx.customDestroyTime = lifetime;
        return root;
    }

    private static SceneObject Puff(string id, Color color, int pieces, float lifetime, float spread, float rise, float size)
    {
        var root = Root(id, lifetime);
        for (int i = 0; i < pieces; i++)
        {
            // The cast matters: whole-number division would give 0 for every piece and stack them
            // at one angle.
            float a = i / (float)pieces * MathF.PI * 2f;
            // Heights cycle through 0.2, 0.45 and 0.7, and sizes through 0.7, 0.9 and 1.1 times
            // the given size, so the ring looks uneven without any randomness.
            var pos = new Vector3(MathF.Cos(a) * 0.6f, 0.2f + i % 3 * 0.25f, MathF.Sin(a) * 0.6f);
            Shape(root, "p" + i, PrimitiveShape.Sphere, pos, new Vector3(size * (0.7f + i % 3 * 0.2f)), color);
        }
        // EffectBurst records its children's poses when it is enabled, so the pieces have to exist
        // by then.
        var burst = root.AddComponent<EffectBurst>();
        burst.lifetime = lifetime;
        burst.spread = spread;
        burst.rise = rise;
        // Zero makes the burst leave the pieces' rotation alone.
        burst.spin = 0f;
        return root;
    }

    private static SceneObject Sparkle(string id, Color color)
    {
        var root = Root(id, 0.4f);
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.PI * 2f;
            // The ring has radius 0.4 about a point 0.5 up, so even its lowest piece starts above
            // the root. The burst pushes away from the root, not the ring's centre, so all six fly
            // upward as well as outward.
            Shape(root, "s" + i, PrimitiveShape.Cube, new Vector3(MathF.Cos(a) * 0.4f, MathF.Sin(a) * 0.4f + 0.5f, 0), new Vector3(0.35f), color, unlit: true);
        }
        var burst = root.AddComponent<EffectBurst>();
        burst.lifetime = 0.4f;
        burst.spread = 2.2f;
        burst.rise = 1f;
        return root;
    }

    private static SceneObject QuickScore()
    {
        var root = Root("quickscore", 1.0f);
        var group = Joint(root, "pointsGroup", Vector3.Zero);
        foreach (var value in new[] { "5", "10", "20", "50" })
        {
            var holder = Joint(group, value, Vector3.Zero);
            BlockDigits.Build(holder, "digits", value, 2.2f, Hex(0xFFD34E));
            // Every number starts hidden; a holder, named by its value, has to be switched on
            // before its digits show.
            holder.SetActive(false);
        }
        var rise = root.AddComponent<FloatUp>();
        rise.speed = 6f;
        return root;
    }

    private static SceneObject CameraExplosion()
    {
        var root = Root("cameraExplosion", 0.6f);
        var colors = new[] { Hex(0xFFD34E), Hex(0xFF7A36), Hex(0xFFFFFF) };
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.PI * 2f;
            // The ring is flat in depth and the burst has no rise, so pieces spread only sideways
            // and up or down, from 0.3 out to 0.3 + 2.5 = 2.8.
            Shape(root, "b" + i, PrimitiveShape.Sphere, new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0), new Vector3(0.25f), colors[i % 3], unlit: true);
        }
        var burst = root.AddComponent<EffectBurst>();
        burst.lifetime = 0.6f;
        burst.spread = 2.5f;
        burst.rise = 0f;
        burst.startScale = 1f;
        burst.endScale = 0.05f;
        return root;
    }
}

/// <summary>
/// Lifts an effect at a steady pace and keeps its distance ahead of the runner (the floating quick-score
/// numbers). Left standing where it appeared, a number was reached by the runner within its second, and
/// the camera ran through it: its blocks filled half the screen.
/// </summary>
public sealed class FloatUp : Behaviour
{
    public float speed = 5f;

    [Runtime] private Transform? _runner;
    [Runtime] private float _ahead;

    protected override void OnEnable()
    {
        var hub = GameGlobals.Instance;
        _runner = hub != null && hub.player.IsAlive() ? hub.player!.transform : null;
        _ahead = _runner != null ? transform.position.Z - _runner.position.Z : 0f;
    }

    protected override void OnFrame()
    {
        var p = transform.position;
        p.Y += speed * GameTime.deltaTime;
        if (_runner != null && _runner.sceneObject.IsAlive()) p.Z = _runner.position.Z + _ahead;
        transform.position = p;
    }
}
