using Canopy.Engine;

namespace Canopy.Game;

/// <summary>A label set in the scene data; nothing reads it at run time.</summary>
public class ObjectID : Behaviour
{
    public string ID = "";
}
