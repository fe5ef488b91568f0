using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A box, centred at <see cref="center"/> in the object's space. It turns and scales with its
/// transform: a rotated box collides as an oriented box (a ramp is one).
/// </summary>
public sealed class BoxCollider : Collider
{
    [Stored] private Vector3 _center;
    [Stored] private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Edge lengths in the object's space (negative values count as their size).</summary>
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void ComputeShape(Transform t, ref WorldShape s) => s.SetBox(t.localToWorldMatrix, _center, _size);
}
