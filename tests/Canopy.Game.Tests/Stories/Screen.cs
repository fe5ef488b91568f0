using System.Numerics;
using System.Text;
using Canopy.Engine;

namespace Canopy.Game.Tests.Stories;

/// <summary>
/// What the interface shows, read from the engine's last layout the way the renderer would draw it:
/// which graphics are drawn with some colour inside the screen, in which order, and what they say.
/// Objects are named by their name or by the end of their path ("PausePanel/title"), because names
/// such as "title" or "label" repeat from panel to panel.
/// </summary>
public static class Screen
{
    public static Vector2 Size => new(Input.screenWidth, Input.screenHeight);

    private static Rect ScreenRect => new(0f, 0f, Input.screenWidth, Input.screenHeight);

    // --- finding ---------------------------------------------------------------------------------

    /// <summary>Every interface object of the active scene whose path ends with <paramref name="nameOrPath"/>, shown or not.</summary>
    public static List<SceneObject> FindAll(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<SceneObject>();
        // The interface lives under root canvases; the rest of the scene (the track's pools) is far bigger.
        foreach (var root in SceneManager.activeScene.GetRootObjects())
            if (root.GetComponent<Canvas>() != null) Collect(root.transform, parts, found);
        return found;
    }

    private static void Collect(Transform t, string[] parts, List<SceneObject> found)
    {
        if (t.sceneObject.GetComponent<UIElement>() != null && PathEndsWith(t, parts)) found.Add(t.sceneObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), parts, found);
    }

    private static bool PathEndsWith(Transform t, string[] parts)
    {
        Transform? at = t;
        for (int i = parts.Length - 1; i >= 0; i--, at = at.parent)
            if (at == null || at.sceneObject.name != parts[i]) return false;
        return true;
    }

    /// <summary>The one object a story means: the shown one when several share the name; null when none exists.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var all = FindAll(nameOrPath);
        if (all.Count <= 1) return all.Count == 1 ? all[0] : null;
        var shown = all.Where(IsShown).ToList();
        if (shown.Count == 1) return shown[0];
        string which = shown.Count == 0 ? "none of them is shown" : $"{shown.Count} of them are shown";
        throw new InvalidOperationException(
            $"'{nameOrPath}' names {all.Count} objects ({string.Join(", ", all.Select(PathOf))}) and {which}: name it by a longer path.");
    }

    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (Transform? t = o.transform; t != null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    // --- seeing ----------------------------------------------------------------------------------

    /// <summary>A graphic the renderer draws: laid out on a canvas, with some colour, some area inside the screen and, for a label, some text.</summary>
    public static bool IsDrawn(Graphic g)
    {
        if (!g.isActiveAndEnabled || !g.isLaidOut || g.drawColor.a <= 0.004f) return false;
        if (g is Text text && text.visibleText.IsWhiteSpace()) return false;
        if (g is Image image && image.fillAmount <= 0f) return false;
        return Overlap(g.screenRect, ScreenRect) is { width: > 0f, height: > 0f };
    }

    /// <summary>Active, on a canvas, inside the screen and not fully transparent: it or something under it is drawn.</summary>
    public static bool IsShown(SceneObject o) => o.activeInHierarchy && DrawnIn(o).Any();

    /// <summary>Shown, and the whole of its rectangle lies on the screen.</summary>
    public static bool IsFullyInView(SceneObject o)
    {
        if (!IsShown(o)) return false;
        var r = RectOf(o);
        var s = ScreenRect;
        const float slack = 0.5f;
        return r.xMin >= s.xMin - slack && r.yMin >= s.yMin - slack && r.xMax <= s.xMax + slack && r.yMax <= s.yMax + slack;
    }

    /// <summary>The object's rectangle on screen (pixels, y up) at the last layout.</summary>
    public static Rect RectOf(SceneObject o)
    {
        var e = o.GetComponent<UIElement>() ?? throw new InvalidOperationException($"'{PathOf(o)}' is not an interface element.");
        return e.screenRect;
    }

    /// <summary>The graphics of the object and of everything under it that are drawn, in drawing order.</summary>
    public static IEnumerable<Graphic> DrawnIn(SceneObject o)
    {
        foreach (var g in UISystem.graphics)
            if (IsDrawn(g) && IsUnder(g.sceneObject, o)) yield return g;
    }

    public static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (Transform? t = o.transform; t != null; t = t.parent)
            if (t.sceneObject == ancestor) return true;
        return false;
    }

    /// <summary>The graphic the player sees at a point: the last one drawn there (later siblings, higher canvases on top).</summary>
    public static Graphic? TopmostAt(Vector2 point)
    {
        var list = UISystem.graphics;
        for (int i = list.Count - 1; i >= 0; i--)
            if (IsDrawn(list[i]) && list[i].screenRect.Contains(point)) return list[i];
        return null;
    }

    /// <summary>Drawn graphics outside the object that are drawn after it over some part of it.</summary>
    public static List<Graphic> Covering(SceneObject o)
    {
        var covering = new List<Graphic>();
        var list = UISystem.graphics;
        int first = -1;
        for (int i = 0; i < list.Count; i++)
            if (IsUnder(list[i].sceneObject, o)) { first = i; break; }
        if (first < 0) return covering;
        var area = Overlap(RectOf(o), ScreenRect);
        for (int i = first + 1; i < list.Count; i++)
        {
            var g = list[i];
            if (IsUnder(g.sceneObject, o) || !IsDrawn(g)) continue;
            if (Overlap(g.screenRect, area) is { width: > 0f, height: > 0f }) covering.Add(g);
        }
        return covering;
    }

    /// <summary>The visible characters of the object's label, or of the first label under it (a button's caption).</summary>
    public static string LabelOf(SceneObject o)
    {
        var text = o.GetComponent<Text>() ?? o.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{PathOf(o)}' has no label.");
        return text.visibleText.ToString();
    }

    private static Rect Overlap(Rect a, Rect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Min(a.max, b.max);
        return max.X > min.X && max.Y > min.Y ? Rect.MinMax(min, max) : default;
    }

    // --- telling ---------------------------------------------------------------------------------

    /// <summary>The panels a player would name: the shown children of each canvas, in drawing order.</summary>
    public static List<string> ShownPanels()
    {
        var panels = new List<string>();
        foreach (var canvas in UISystem.canvases) AddPanels(canvas.sceneObject, panels);
        return panels;
    }

    private static void AddPanels(SceneObject holder, List<string> panels)
    {
        var t = holder.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (!child.activeInHierarchy) continue;
            // A nested canvas is a group of panels, not a panel itself.
            if (child.GetComponent<Canvas>() != null && child.GetComponent<UIElement>() == null) AddPanels(child, panels);
            else if (IsShown(child)) panels.Add(child.name);
        }
    }

    /// <summary>Every label with visible text on screen, as name "text".</summary>
    public static List<string> ShownLabels()
    {
        var labels = new List<string>();
        foreach (var g in UISystem.graphics)
            if (g is Text text && IsDrawn(g)) labels.Add($"{g.sceneObject.transform.parent?.sceneObject.name}/{g.sceneObject.name} \"{text.visibleText.ToString()}\"");
        return labels;
    }

    public static string Describe()
    {
        var b = new StringBuilder();
        b.Append("panels shown: ").AppendJoin(", ", ShownPanels()).AppendLine();
        b.Append("labels shown: ").AppendJoin(", ", ShownLabels());
        return b.ToString();
    }
}
