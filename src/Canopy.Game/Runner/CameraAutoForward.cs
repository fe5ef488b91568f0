using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Pushes its object forward by a fixed amount every physics step, whatever the step's length.</summary>
public sealed class CameraAutoForward : Behaviour
{
    protected override void OnPhysicsStep()
    {
        transform.position += new Vector3(0f, 0f, 0.03f);
    }
}
