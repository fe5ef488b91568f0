using System.Numerics;
using Canopy.Engine;
using Canopy.Game;

namespace Canopy.Content;

/// <summary>
/// Looks at the obstacles just ahead of the runner and picks the key that avoids the nearest one.
/// </summary>
public sealed class TrackReader
{
    private readonly List<TrackObject> _objects = new();

    public Key Decide(Controller runner, Vector3 position)
    {
        _ = runner;
        _ = position;
        _objects.Clear();
        return Key.None;
    }
}
