using Raylib_cs;

namespace Canopy.App.Rendering;

/// <summary>
/// A font's glyphs and their atlas image, made without a window (Raylib's font rasterizer and atlas
/// packer touch no graphics state); the texture is made from it later, on the window's thread. The
/// glyph data passes to the font made from it, which frees it with the font.
/// </summary>
internal sealed unsafe class PreparedAtlas
{
    // What Raylib's own TrueType loader pads each glyph with.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;
    private readonly int _count, _size;

    private PreparedAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        _count = count;
        _size = size;
    }

    /// <summary>The file's glyphs for these codepoints at this size, or null when the file is not a font Raylib can read.</summary>
    public static PreparedAtlas? Rasterize(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        return new PreparedAtlas(glyphs, recs, image, codepoints.Length, size);
    }

    /// <summary>The font with its texture; call once, on the window's thread. Null when the texture could not be made.</summary>
    public Font? ToFont()
    {
        if (_glyphs == null) return null;
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        _image = default;
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            _glyphs = null;
            return null;
        }
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }
}
