using Canopy.Engine;
using static Canopy.Game.TrackObject;

namespace Canopy.Content;

/// <summary>
/// The object templates the track generator builds its pool from (its <c>trackObjects</c> list): one
/// template per object type that gets pool copies, each with its <c>TrackObject</c> set from
/// <see cref="TrackObjectCatalog"/> and its colliders made from the catalog's boxes.
/// </summary>
public static class TrackObjectTemplates
{
    /// <summary>
    /// Builds every template, in the order of <see cref="ObjectType"/>. Every charging animal and bale
    /// trail carries its running sound from <see cref="RunningSounds"/> on its "movingMesh".
    /// </summary>
    public static List<SceneObject> Build() => Build(RunningSounds.For);

    /// <summary>As <see cref="Build()"/>, the moving obstacles' sounds taken from <paramref name="runningSound"/> (none: silent).</summary>
    public static List<SceneObject> Build(Func<ObjectType, AudioClip?>? runningSound)
    {
        var hitEffect = EnemyTemplates.HitEffect();
        var templates = new List<SceneObject>(TrackObjectCatalog.All.Count);
        foreach (var f in TrackObjectCatalog.All) templates.Add(BuildOne(f, hitEffect, runningSound));
        return templates;
    }

    /// <summary>The template of one type; enemies copy <paramref name="hitEffect"/> when they are beaten.</summary>
    public static SceneObject BuildOne(TrackObjectFootprint f, SceneObject hitEffect) => BuildOne(f, hitEffect, RunningSounds.For);

    /// <summary>As <see cref="BuildOne(TrackObjectFootprint, SceneObject)"/>, a moving obstacle's sound taken from <paramref name="runningSound"/>.</summary>
    public static SceneObject BuildOne(TrackObjectFootprint f, SceneObject hitEffect, Func<ObjectType, AudioClip?>? runningSound)
    {
        var template = Make(f, hitEffect, runningSound);
        // What the runner has to get past gets the dark outline of the player's outline setting; its glowing
        // signs (the arrows on a bar) are drawn on its faces and stay as they are.
        if (IsInTheWay(f.type))
            foreach (var shape in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) shape.outlined = !shape.unlit;
        return template;
    }

    /// <summary>Obstacles, charging animals, bale trails and enemies: not coins or pick-ups.</summary>
    public static bool IsInTheWay(ObjectType type) => type is not (ObjectType.PointsSingle or ObjectType.PointsLine or ObjectType.PointsCurve
        or ObjectType.PointsMovingLine or ObjectType.PowerupVacuum or ObjectType.PowerupBomb or ObjectType.PickableLetter or ObjectType.PickableFruit);

    private static SceneObject Make(TrackObjectFootprint f, SceneObject hitEffect, Func<ObjectType, AudioClip?>? runningSound)
    {
        switch (f.type)
        {
            case ObjectType.PointsSingle: return CoinTemplates.Coin(f);
            case ObjectType.PointsLine: return CoinTemplates.Line(f);
            case ObjectType.PointsCurve: return CoinTemplates.Curve(f);
            case ObjectType.PointsMovingLine: return CoinTemplates.MovingLine(f);
            case ObjectType.PowerupVacuum: return PickupTemplates.Magnet(f);
            case ObjectType.PowerupBomb: return PickupTemplates.Bomb(f);
            case ObjectType.PickableLetter: return PickupTemplates.Letter(f);
            case ObjectType.PickableFruit: return PickupTemplates.Fruit(f);
            case ObjectType.BarrierUp: return ObstacleTemplates.BarrierUp(f);
            case ObjectType.BarrierDown: return ObstacleTemplates.BarrierDown(f);
            case ObjectType.BarrierUpDown: return ObstacleTemplates.BarrierUpDown(f);
            case ObjectType.TunnelCenter or ObjectType.TunnelRight or ObjectType.TunnelLeft or ObjectType.Tunnel2Path:
                return ObstacleTemplates.Tunnel(f);
            case ObjectType.Ramp: return ObstacleTemplates.Ramp(f);
            case >= ObjectType.BaleYellow1 and <= ObjectType.BaleGray5:
            {
                int index = f.type - ObjectType.BaleYellow1;
                return ObstacleTemplates.Bales(f, index / 3, (index % 3) * 2 + 1);
            }
            case >= ObjectType.MovingElephant and <= ObjectType.MovingZebra:
                return MovingTemplates.Animal(f, runningSound?.Invoke(f.type));
            case >= ObjectType.TrailYellow3 and <= ObjectType.TrailGray5:
            {
                int index = f.type - ObjectType.TrailYellow3;
                return MovingTemplates.Trail(f, index % 3, index < 3 ? 3 : 5, runningSound?.Invoke(f.type));
            }
            case ObjectType.StaticCroco or ObjectType.StaticMonke or ObjectType.StaticGruba or ObjectType.StaticWaba:
                return EnemyTemplates.Enemy(f, hitEffect);
            default:
                throw new ArgumentException($"No template is made for object type {f.type}.", nameof(f));
        }
    }

    /// <summary>The magnet model the power-up controller puts on the runner's back (its <c>PowerupVacuumRef</c>), with "magnetPos".</summary>
    public static SceneObject BuildVacuumModel() => PickupTemplates.VacuumModel();
}
