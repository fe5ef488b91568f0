using System.Numerics;
using Canopy.Engine;

namespace Canopy.Content;

/// <summary>Small helpers to build models out of coloured primitive shapes.</summary>
public static class ModelKit
{
    /// <summary>An empty pivot: a joint or a group.</summary>
    public static SceneObject Joint(SceneObject parent, string name, Vector3 localPosition)
        => SceneObject.CreateChild(parent, name, localPosition);

    /// <summary>A visible shape; its scale is its size in scene units.</summary>
    public static SceneObject Shape(SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size,
        Color color, Vector3 eulerDegrees = default, bool unlit = false)
    {
        var o = SceneObject.CreateChild(parent, name, localPosition);
        o.transform.localScale = size;
        if (eulerDegrees != default) o.transform.localRotation = MathX.Euler(eulerDegrees);
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color;
        r.unlit = unlit;
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 pos, Vector3 size, Color color, Vector3 euler = default)
        => Shape(parent, name, PrimitiveShape.Cube, pos, size, color, euler);

    public static SceneObject Ball(SceneObject parent, string name, Vector3 pos, float diameter, Color color)
        => Shape(parent, name, PrimitiveShape.Sphere, pos, new Vector3(diameter), color);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Color Hex(uint rgb) => Color.FromHex(rgb);
}
