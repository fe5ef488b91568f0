using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// The character mover: an upright capsule that moves only when told to, colliding with solid
/// colliders on the way. <see cref="Move"/> slides along walls, walks up slopes no steeper than
/// <see cref="slopeLimit"/> and onto steps no higher than <see cref="stepOffset"/>, and reports
/// which sides were blocked. It is itself a collider (a capsule of <see cref="height"/> and
/// <see cref="radius"/> around <see cref="center"/>) and takes part in trigger contacts as a body.
/// The capsule stays upright whatever the transform's rotation; it grows with the transform's scale.
/// </summary>
public sealed class CharacterMover : Collider
{
    [Stored] private float _height = 2f;
    [Stored] private float _radius = 0.5f;
    [Stored] private Vector3 _center;
    [Stored] private float _slopeLimit = 45f;
    [Stored] private float _stepOffset = 0.3f;
    [Stored] private float _skinWidth = 0.08f;

    private bool _grounded;
    private CollisionFlags _flags;
    private Vector3 _velocity;
    private int _warnedSerial = -1;

    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Steepest walkable slope in degrees (0–89); steeper surfaces act as walls.</summary>
    public float slopeLimit { get => _slopeLimit; set => _slopeLimit = Math.Clamp(float.IsNaN(value) ? 45f : value, 0f, 89f); }

    /// <summary>Highest step the mover climbs while walking on the ground.</summary>
    public float stepOffset { get => _stepOffset; set => _stepOffset = float.IsNaN(value) ? 0f : MathF.Max(0f, value); }

    /// <summary>Contact margin: the mover keeps this far from what it touches.</summary>
    public float skinWidth { get => _skinWidth; set => _skinWidth = float.IsNaN(value) ? 0f : MathF.Max(0f, value); }

    /// <summary>True when the last move was blocked from below: it touched walkable ground.</summary>
    public bool isGrounded => _grounded;

    /// <summary>The sides blocked during the last move.</summary>
    public CollisionFlags collisionFlags => _flags;

    /// <summary>Distance actually travelled by the last move, per second of the frame (or step) it ran in.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), stopped and deflected by solid colliders.
    /// Triggers, this mover's own object and its children are passed through.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = PhysicsWorld.Instance;
        if (!world.IsRegistered(this))
        {
            // Once per switched-off spell: a caller that keeps moving it every step must not flood the log.
            if (_warnedSerial != registrationSerial)
            {
                _warnedSerial = registrationSerial;
                Log.Warning($"Move ignored: the character mover on '{name}' is disabled or its object is inactive.", this);
            }
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Warning($"Move ignored: the motion of the character mover on '{name}' is not a finite vector ({motion}).", this);
            return CollisionFlags.None;
        }

        world.Sync();
        var t = cachedTransform!;
        var start = t.position;
        var end = MoverSolver.Solve(this, start, motion, _grounded, out var flags);
        if (end != start) t.position = end;

        _flags = flags;
        _grounded = (flags & CollisionFlags.Below) != 0;
        float dt = GameTime.deltaTime;
        _velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    internal override void ComputeShape(Transform t, ref WorldShape s)
    {
        var c = t.TransformPoint(_center);
        var scale = t.lossyScale;
        float r = MathF.Abs(_radius) * MaxAbs(scale.X, scale.Z);
        float half = MathF.Max(0f, MathF.Abs(_height) * MathF.Abs(scale.Y) * 0.5f - r);
        s.SetRound(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }
}
