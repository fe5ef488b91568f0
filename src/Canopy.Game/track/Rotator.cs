using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Turns its object at constant rates (degrees per second) about its own axes; coins spin with it.</summary>
public class Rotator : Behaviour
{
    public float Rotate_X;
    public float Rotate_Y;
    public float Rotate_Z;

    protected override void OnPhysicsStep()
    {
        if (Rotate_X == 0f && Rotate_Y == 0f && Rotate_Z == 0f) return;
        transform.Rotate(new Vector3(Rotate_X, Rotate_Y, Rotate_Z) * GameTime.fixedDeltaTime);
    }
}
