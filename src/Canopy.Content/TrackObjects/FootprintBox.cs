using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>What a collider of a track object is for; it sets the collider's tag and whether it is a trigger.</summary>
public enum FootprintRole
{
    /// <summary>Tagged "obstacle", a trigger: touching it is analysed as a hit.</summary>
    Obstacle,
    /// <summary>Tagged "ground", solid: the runner stands and runs on it.</summary>
    Ground,
    /// <summary>Tagged "duckPlace", a trigger under a high bar: the camera drops while the runner is inside.</summary>
    DuckPlace,
    /// <summary>Tagged "powerup", a trigger: touching it collects the object.</summary>
    Pickup,
    /// <summary>Untagged trigger that the runner's contact handling ignores (an enemy's zone).</summary>
    Zone,
    /// <summary>Untagged trigger that only marks where a moving part is (a moving coin line's head).</summary>
    Marker,
}

/// <summary>
/// One box collider of a track object template: the child it sits on (a path below the template's
/// root), its role, and its centre and size in the template's own space, or in the space of
/// "movingMesh" for a box on the part that moves. Holder children stand at that origin, turned like
/// it, except that a pitched box turns its holder about x by <see cref="pitch"/> degrees (negative
/// lifts the far end: the ramp). The template builder makes exactly these colliders.
/// </summary>
public sealed record FootprintBox(string path, FootprintRole role, Vector3 center, Vector3 size, float pitch = 0f)
{
    public string tag => role switch
    {
        FootprintRole.Obstacle => "obstacle",
        FootprintRole.Ground => "ground",
        FootprintRole.DuckPlace => "duckPlace",
        FootprintRole.Pickup => "powerup",
        _ => "Untagged",
    };

    /// <summary>Only ground blocks the mover; everything else lets the runner's trigger capsule in so the contact can be analysed.</summary>
    public bool isTrigger => role != FootprintRole.Ground;

    public bool blocks => role == FootprintRole.Obstacle;

    public Quaternion rotation => MathX.Euler(pitch, 0f, 0f);

    /// <summary>The box's centre in the holder's own (turned) space, where a box collider's centre lives.</summary>
    public Vector3 colliderCenter => pitch == 0f ? center : Vector3.Transform(center, Quaternion.Inverse(rotation));

    /// <summary>Axis-aligned extent in the template's space (or that of "movingMesh").</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (pitch == 0f) return (center - size * 0.5f, center + size * 0.5f);
        var half = size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = center + Vector3.Transform(corner, rotation);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// The two ends of the box's upper face along its length, each as (z, y) in X and Y: for the ramp,
    /// where the slope leaves the ground and where it tops out.
    /// </summary>
    public (Vector2 near, Vector2 far) TopEdge()
    {
        var half = size * 0.5f;
        var near = center + Vector3.Transform(new Vector3(0f, half.Y, -half.Z), rotation);
        var far = center + Vector3.Transform(new Vector3(0f, half.Y, half.Z), rotation);
        return (new Vector2(near.Z, near.Y), new Vector2(far.Z, far.Y));
    }
}
