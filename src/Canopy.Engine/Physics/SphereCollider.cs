/*
 * Places a local centre and radius in the world as a round shape whose two segment ends coincide,
 * making it a sphere.
 */
using System.Numerics;

namespace Canopy.Engine;

/// <summary>A sphere; its radius grows with the largest scale of its transform.</summary>
public sealed class SphereCollider : Collider
{
    [Stored] private Vector3 _center;
    [Stored] private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void ComputeShape(Transform t, ref WorldShape s)
    {
        var m = t.localToWorldMatrix;
        var scale = ScaleOf(m);
        var c = Vector3.Transform(_center, m);
        // With radius 0.5 and scale (1, 3, 2) the world radius is 1.5, so uneven scaling never
        // yields an ellipsoid.
        s.SetRound(c, c, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }

    /// <summary>
    /// Each row's length is one axis's scale; a mirrored axis still comes out positive.
    /// </summary>
    internal static Vector3 ScaleOf(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}
