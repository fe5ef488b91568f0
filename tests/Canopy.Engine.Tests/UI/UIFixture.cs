using System.Numerics;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

/// <summary>Builds small interfaces on a canvas in the running scene.</summary>
internal static class UIFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    public static T Add<T>(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 position) where T : UIElement, new()
    {
        var o = SceneObject.CreateChild(parent, name);
        var e = o.AddComponent<T>();
        e.SetLayout(anchorMin, anchorMax, pivot, sizeDelta, position);
        return e;
    }

    /// <summary>A centred element of the given size at a position relative to the parent's centre.</summary>
    public static T AddCentred<T>(SceneObject parent, string name, Vector2 size, Vector2 position = default) where T : UIElement, new()
        => Add<T>(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, position);
}
