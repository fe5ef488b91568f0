using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// One vertex of an interface mesh: position in the element's units (around its pivot, y up),
/// colour, and texture coordinate in the font's atlas.
/// </summary>
public record struct UIVertex(Vector3 position, Color32 color, Vector2 uv0);
