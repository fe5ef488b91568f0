using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A capsule: a cylinder with hemispherical ends, <see cref="height"/> long from tip to tip along
/// <see cref="direction"/>. A height below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Stored] private Vector3 _center;
    [Stored] private float _radius = 0.5f;
    [Stored] private float _height = 2f;
    [Stored] private CapsuleAxis _direction = CapsuleAxis.Y;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    /// <summary>The capsule's axis: X, Y or Z of the object's space (0, 1, 2).</summary>
    public CapsuleAxis direction
    {
        get => _direction;
        set
        {
            // An axis outside 0..2 would silently build a wrong shape: keep the old one instead.
            if (value is < CapsuleAxis.X or > CapsuleAxis.Z)
            {
                Log.Warning($"Capsule direction {(int)value} on '{name}' is not 0, 1 or 2; it stays {_direction}.", this);
                return;
            }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(Transform t, ref WorldShape s)
    {
        var m = t.localToWorldMatrix;
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        Vector3 along, sideA, sideB;
        switch (_direction)
        {
            case CapsuleAxis.X: along = rx; sideA = ry; sideB = rz; break;
            case CapsuleAxis.Z: along = rz; sideA = rx; sideB = ry; break;
            default: along = ry; sideA = rx; sideB = rz; break;
        }
        float alongScale = along.Length();
        var axis = alongScale > 1e-12f ? along / alongScale : Vector3.UnitY;
        float r = MathF.Abs(_radius) * MathF.Max(sideA.Length(), sideB.Length());
        float half = MathF.Max(0f, MathF.Abs(_height) * alongScale * 0.5f - r);
        var c = Vector3.Transform(_center, m);
        s.SetRound(c - axis * half, c + axis * half, r);
    }
}
