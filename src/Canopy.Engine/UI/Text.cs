using System.Numerics;

namespace Canopy.Engine;

/// <summary>
/// A label: its text laid out in the element's rectangle, in lines broken at newlines and, when
/// <see cref="wrap"/> is on, at spaces before the rectangle's width runs out. With
/// <see cref="richText"/> on, colour markup colours parts of it (<see cref="ColorMarkup"/>).
/// The mesh (one quad per glyph) is rebuilt only when something that shapes it has changed; the
/// text's <see cref="ITextMeshModifier"/>s run on each rebuild.
/// </summary>
public sealed class Text : Graphic
{
    [Stored] private string _text = "";
    public int fontSize = 24;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public bool wrap = true;
    public float lineSpacing = 1f;

    private readonly ColorMarkup _markup = new();
    private readonly UIVertexHelper _mesh = new();
    private readonly List<ITextMeshModifier> _modifiers = new();
    /// <summary>
    /// A copy of the modifiers the mesh was built with, so that adding, removing or switching one
    /// off is noticed on the next read.
    /// </summary>
    private readonly List<ITextMeshModifier> _builtModifiers = new();
    private readonly List<Line> _lines = new();
    private bool _dirty = true;
    private string? _builtText;
    private int _builtFontSize;
    private TextAnchor _builtAlignment;
    private bool _builtRichText, _builtWrap;
    private float _builtLineSpacing;
    private Color _builtColor;
    private Rect _builtRect;
    private int _builtFontVersion = -1;
    private float _preferredWidth, _preferredHeight;

    /// <summary>
    /// Indexes count visible characters, not positions in the raw text with its markup; the width
    /// is in canvas units.
    /// </summary>
    private readonly record struct Line(int start, int length, float width);

    private static float s_sizeScale = 1f;
    private static int s_sizeScaleVersion;
    private int _builtSizeScaleVersion = -1;

    /// <summary>
    /// How much larger than its own font size every label is drawn (the player's larger text), 1 to 2.
    /// A label grows only as far as its rectangle holds it, so no screen overflows; it never shrinks.
    /// </summary>
    public static float sizeScale
    {
        get => s_sizeScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (v == s_sizeScale) return;
            s_sizeScale = v;
            s_sizeScaleVersion++;
        }
    }

    /// <summary>A fresh host draws labels at their own size.</summary>
    internal static void ResetStatics() => sizeScale = 1f;

    /// <summary>The size the label's glyphs are drawn at, after the last rebuild.</summary>
    public float drawnFontSize { get { EnsureMesh(); return _drawnEm; } }

    private float _drawnEm;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The mesh for the current state, rebuilt first if anything shaping it changed.</summary>
    public UIVertexHelper mesh
    {
        get
        {
            EnsureMesh();
            return _mesh;
        }
    }

    /// <summary>The visible characters (markup removed) of the current text.</summary>
    public ReadOnlySpan<char> visibleText
    {
        get
        {
            EnsureMesh();
            // The span looks into the parser's reused buffer, so a later rebuild can overwrite it;
            // copy it to keep it.
            return _markup.plainText;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in canvas units, at the last build.</summary>
    public float preferredWidth { get { EnsureMesh(); return _preferredWidth; } }
    public float preferredHeight { get { EnsureMesh(); return _preferredHeight; } }

    /// <summary>Forces a rebuild: a modifier calls it when its own settings change.</summary>
    public void SetVerticesDirty() => _dirty = true;

    internal void EnsureMesh()
    {
        CollectModifiers();
        var r = localRect;
        if (!_dirty
            && string.Equals(_builtText, _text, StringComparison.Ordinal)
            && _builtFontSize == fontSize && _builtAlignment == alignment && _builtRichText == richText
            && _builtWrap == wrap && _builtLineSpacing == lineSpacing && _builtColor == color
            && _builtRect == r && _builtFontVersion == UIFont.version && _builtSizeScaleVersion == s_sizeScaleVersion && SameModifiers())
            return;

        _dirty = false;
        _builtText = _text;
        _builtFontSize = fontSize;
        _builtAlignment = alignment;
        _builtRichText = richText;
        _builtWrap = wrap;
        _builtLineSpacing = lineSpacing;
        _builtColor = color;
        _builtRect = r;
        _builtFontVersion = UIFont.version;
        _builtSizeScaleVersion = s_sizeScaleVersion;
        _builtModifiers.Clear();
        _builtModifiers.AddRange(_modifiers);

        _markup.Parse(_text, richText);
        Build(UIFont.current, r.size);
        for (int i = 0; i < _modifiers.Count; i++)
        {
            try { _modifiers[i].ModifyMesh(_mesh); }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in the mesh modifier {_modifiers[i].GetType().Name} on '{name}': {e.Message}", this);
            }
        }
    }

    private void CollectModifiers()
    {
        _modifiers.Clear();
        if (!isAttached) return;
        var comps = sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITextMeshModifier m || comps[i].destroyed) continue;
            if (comps[i] is Behaviour { enabled: false }) continue;
            _modifiers.Add(m);
        }
    }

    /// <summary>
    /// Order counts too, since each modifier works on the result of the one before.
    /// </summary>
    private bool SameModifiers()
    {
        if (_modifiers.Count != _builtModifiers.Count) return false;
        for (int i = 0; i < _modifiers.Count; i++)
            if (!ReferenceEquals(_modifiers[i], _builtModifiers[i])) return false;
        return true;
    }

    private void Build(UIFont font, Vector2 size)
    {
        _mesh.Clear();
        var chars = _markup.plainText;
        float spacing = lineSpacing > 0f ? lineSpacing : 1f;
        float em = Math.Max(0, fontSize);
        BreakLines(font, chars, em, size.X);
        if (s_sizeScale > 1f && em > 0f) em = Grown(font, chars, em, spacing, size);
        _drawnEm = em;
        float lineHeight = font.lineHeight * em * spacing;

        _preferredWidth = 0f;
        for (int i = 0; i < _lines.Count; i++) _preferredWidth = MathF.Max(_preferredWidth, _lines[i].width);
        _preferredHeight = _lines.Count * lineHeight;

        // The rectangle around the pivot: x from -pivot.x * w, y from -pivot.y * h (y up).
        var r = localRect;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.yMin + (r.height + _preferredHeight) * 0.5f,
            _ => r.yMin + _preferredHeight,
        };

        var runs = _markup.runs;
        int runIndex = 0;
        Color32 baseColor = color;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = col switch
            {
                0 => r.xMin,
                1 => r.xMin + (r.width - line.width) * 0.5f,
                _ => r.xMax - line.width,
            };
            float lineTop = top - li * lineHeight;
            for (int k = 0; k < line.length; k++)
            {
                int ci = line.start + k;
                char c = chars[ci];
                var g = font.GetGlyph(c);
                if (c != ' ' && g.width > 0f && g.height > 0f)
                {
                    while (runIndex < runs.Count - 1 && ci >= runs[runIndex].start + runs[runIndex].length) runIndex++;
                    Color32 vc = baseColor;
                    if (runIndex < runs.Count && runs[runIndex].hasColor)
                    {
                        var rc = runs[runIndex].color;
                        vc = rc.WithAlpha(rc.a * color.a);
                    }
                    float x0 = x + g.offsetX * em, x1 = x0 + g.width * em;
                    float y1 = lineTop - g.top * em, y0 = y1 - g.height * em;
                    _mesh.AddQuad(
                        new UIVertex(new Vector3(x0, y0, 0f), vc, new Vector2(g.u0, g.v1)),
                        new UIVertex(new Vector3(x0, y1, 0f), vc, new Vector2(g.u0, g.v0)),
                        new UIVertex(new Vector3(x1, y1, 0f), vc, new Vector2(g.u1, g.v0)),
                        new UIVertex(new Vector3(x1, y0, 0f), vc, new Vector2(g.u1, g.v1)));
                }
                x += g.advance * em;
            }
        }
    }

    /// <summary>
    /// The size scaled up by <see cref="sizeScale"/>, as far as the rectangle holds it: at the full size
    /// when the text, wrapped onto more lines if it wraps, still fits; else as large as it fits in as many
    /// lines as at its own size (the lines of <paramref name="em"/> are broken already). Lines are left
    /// broken at the size chosen.
    /// </summary>
    private float Grown(UIFont font, ReadOnlySpan<char> chars, float em, float spacing, Vector2 size)
    {
        int lines = _lines.Count;
        float widest = Widest();
        float full = em * s_sizeScale;
        float lineHeight = font.lineHeight * spacing;

        if (wrap && size.X > 0f)
        {
            BreakLines(font, chars, full, size.X);
            if (_lines.Count * lineHeight * full <= size.Y + 0.01f && Widest() <= size.X + 0.01f) return full;
        }
        // A rectangle that does not hold the text at its own size gets no larger text either.
        float grown = full;
        if (size.Y > 0f) grown = MathF.Min(grown, size.Y / (lines * lineHeight));
        if (widest > 0f && size.X > 0f) grown = MathF.Min(grown, em * size.X / widest);
        if (grown > em)
        {
            BreakLines(font, chars, grown, size.X);
            if (_lines.Count == lines) return grown;
        }
        BreakLines(font, chars, em, size.X);
        return em;
    }

    private float Widest()
    {
        float widest = 0f;
        for (int i = 0; i < _lines.Count; i++) widest = MathF.Max(widest, _lines[i].width);
        return widest;
    }

    private void BreakLines(UIFont font, ReadOnlySpan<char> chars, float em, float maxWidth)
    {
        _lines.Clear();
        bool canWrap = wrap && maxWidth > 0f;
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                _lines.Add(new Line(start, i - start, width));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = font.GetGlyph(c).advance * em;
            if (canWrap && c != ' ' && width + advance > maxWidth + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    // Break at the last space; the space itself is dropped.
                    _lines.Add(new Line(start, lastSpace - start, widthAtSpace));
                    width -= widthAtSpace + font.GetGlyph(' ').advance * em;
                    start = lastSpace + 1;
                }
                else
                {
                    // One word longer than the line: break inside it.
                    _lines.Add(new Line(start, i - start, width));
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += advance;
        }
        if (chars.Length > start || chars.Length == 0 || chars[^1] == '\n')
            _lines.Add(new Line(start, chars.Length - start, width));
    }
}
