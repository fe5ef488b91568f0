using Canopy.Engine;
using Raylib_cs;

namespace Canopy.App.Rendering;

/// <summary>
/// The font the interface is drawn with: a bold sans-serif from the system when one is installed,
/// else Raylib's built-in pixel font. Its metrics go to the engine so that layout and drawing agree.
/// </summary>
internal sealed class RaylibFont : UIFont, IDisposable
{
    private const int BaseSize = 64;
    // Extra space above and below each line, as a share of the font size.
    private const float Leading = 0.18f;

    /// <summary>
    /// Tried in order: the first file that exists and loads wins.
    /// </summary>
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    private readonly Dictionary<char, GlyphMetrics> _glyphs = new();
    private readonly GlyphMetrics[] _ascii = new GlyphMetrics[256];
    /// <summary>
    /// Tells a missing glyph from one whose metrics are all zero.
    /// </summary>
    private readonly bool[] _hasAscii = new bool[256];
    private readonly bool _owned;

    public Font Font { get; }
    public Texture2D Texture => Font.Texture;

    private RaylibFont(Font font, bool owned)
    {
        this.Font = font;
        _owned = owned;
        ReadGlyphs();
    }

    public override float lineHeight => 1f + Leading;

    /// <summary>
    /// Starts rasterizing the first system font found into an atlas image on a spare thread: it needs no
    /// window, so it runs while the window opens instead of after it (some 60-90 ms of the start).
    /// </summary>
    public static Task<PreparedAtlas?> Prepare() => Task.Run(PrepareFirst);

    /// <summary>The font from a prepared atlas (its texture made now, on the window's thread), else Raylib's built-in one.</summary>
    public static RaylibFont LoadBest(Task<PreparedAtlas?> prepared)
    {
        PreparedAtlas? atlas = null;
        try { atlas = prepared.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Info($"The system font could not be read ({e.Message})."); }
        if (atlas != null && atlas.ToFont() is { } f)
        {
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return new RaylibFont(f, owned: true);
        }
        Log.Info("No system font found: the interface uses Raylib's built-in font.");
        return new RaylibFont(Raylib.GetFontDefault(), owned: false);
    }

    private static PreparedAtlas? PrepareFirst()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2019, 0x2026, 0x20AC, 0x2022 });
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            if (PreparedAtlas.Rasterize(path, BaseSize, codepoints.ToArray()) is { } atlas) return atlas;
        }
        return null;
    }

    public override bool TryGetGlyph(char c, out GlyphMetrics glyph)
    {
        if (c < 256)
        {
            glyph = _ascii[c];
            return _hasAscii[c];
        }
        return _glyphs.TryGetValue(c, out glyph);
    }

    private unsafe void ReadGlyphs()
    {
        float size = Font.BaseSize > 0 ? Font.BaseSize : 10;
        float texW = Math.Max(1, Font.Texture.Width), texH = Math.Max(1, Font.Texture.Height);
        float pad = Font.GlyphPadding;
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            var g = Font.Glyphs[i];
            var rec = Font.Recs[i];
            float advance = (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) / size;
            var info = new GlyphMetrics(
                advance,
                (g.OffsetX - pad) / size,
                (g.OffsetY - pad) / size + Leading * 0.5f,
                (rec.Width + 2 * pad) / size,
                (rec.Height + 2 * pad) / size,
                (rec.X - pad) / texW, (rec.Y - pad) / texH,
                (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
            if (g.Value is >= 0 and < 256)
            {
                _ascii[g.Value] = info;
                _hasAscii[g.Value] = true;
            }
            else if (g.Value < char.MaxValue) _glyphs[(char)g.Value] = info;
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
