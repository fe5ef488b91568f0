using Canopy.Engine;
using Canopy.Game;
using static Canopy.Content.ModelKit;

namespace Canopy.Content;

/// <summary>
/// The enemies: a warrior model as the child "obstacle" (turned to face the runner) with its animator,
/// the blocking box below it on "obstacle/body", and the zone on "trigger" with its contact relay.
/// </summary>
internal static class EnemyTemplates
{
    public static SceneObject Enemy(TrackObjectFootprint f, SceneObject hitEffect)
    {
        var root = TemplateKit.Root(f);
        var model = WarriorModels.Build(f.type, root, "obstacle", WarriorClips.Controller(f.type.ToString()));
        // The runner comes from -z.
        model.transform.localRotation = MathX.Euler(0f, 180f, 0f);
        TemplateKit.AddColliders(root, f);

        var zone = root.transform.Find("trigger")!.sceneObject;
        zone.AddComponent<ColliderTrigger>();

        var enemy = root.AddComponent<CharacterObstacle>();
        enemy.obstacleCollider = root.transform.Find("obstacle/body")!.GetComponent<Collider>();
        enemy.hitEffect = hitEffect;
        // The scene's cue for the fight banner and music listens to the same zone.
        root.AddComponent<CombatZoneRelay>();
        return root;
    }

    /// <summary>Stars bursting off a beaten enemy; copied at the enemy, it finds its own way under "EffetcsRoot" and goes.</summary>
    public static SceneObject HitEffect()
    {
        var root = SceneObject.CreateTemplate("fx_villainHit");
        var fx = root.AddComponent<EffetcController>();
        fx.ID = "villainHit";
        fx.customDestroyTime = 0.7f;
        var colours = new[] { Hex(0xFFE066), Color.white, Hex(0xFF9F1C) };
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.PI * 2f;
            Shape(root, "star" + i, PrimitiveShape.Cube, V(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f), V(0.5f, 0.5f, 0.5f), colours[i % 3],
                V(0, 0, 45), unlit: true);
        }
        var burst = root.AddComponent<EffectBurst>();
        burst.lifetime = 0.7f;
        burst.spread = 4f;
        burst.rise = 1.5f;
        burst.spin = 360f;
        return root;
    }
}
