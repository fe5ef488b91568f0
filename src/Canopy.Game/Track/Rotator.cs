using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Turns its object at constant rates (degrees per second) about its own axes; coins spin with it.</summary>
public class Rotator : Behaviour
{
    public float Rotate_X;
    public float Rotate_Y;
    public float Rotate_Z;

    /// <summary>
    /// For a spin that only shows on screen (nothing reads the turned object or collides with it):
    /// with nothing drawn (<see cref="Application.isDrawing"/> off) it is not turned at all.
    /// </summary>
    public bool cosmetic;

    // The turn of one step, kept with the rates and step length it was made from: every coin asks
    // for the same one each step, and building it from Euler angles is most of a Rotator's cost.
    [Runtime] private Vector3 _stepEuler = new(float.NaN);
    [Runtime] private Quaternion _step = Quaternion.Identity;

    protected override void OnPhysicsStep()
    {
        if (Rotate_X == 0f && Rotate_Y == 0f && Rotate_Z == 0f) return;
        if (cosmetic && !Application.isDrawing) return;
        var euler = new Vector3(Rotate_X, Rotate_Y, Rotate_Z) * GameTime.fixedDeltaTime;
        // Compared bit for bit (NaN never matches), so the cached turn is exactly the one Rotate would build.
        if (!SameBits(euler, _stepEuler))
        {
            _stepEuler = euler;
            _step = MathX.Euler(euler);
        }
        transform.localRotation = transform.localRotation * _step;
    }

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
