using System.Numerics;
using Canopy.Engine;

namespace Canopy.Game;

/// <summary>Lets bindings place their scene object.</summary>
public sealed class TransformHelper : Behaviour
{
    /// <summary>Moves the object to a world position.</summary>
    public void setPosition(Vector3 pos) => transform.position = pos;
}
