namespace Canopy.Engine;

/// <summary>
/// One glyph's box, in units of the font size (em). <see cref="top"/> is measured down from the top
/// of the line, so the box spans top … top + height below it; the texture coordinates (0..1) are
/// the host's atlas, zero for a font without one.
/// </summary>
public record struct GlyphMetrics(float advance, float offsetX, float top, float width, float height,
    float u0 = 0f, float v0 = 0f, float u1 = 0f, float v1 = 0f);

/// <summary>
/// The metrics text is laid out with. The host installs the font it draws with; without one a
/// built-in set of metrics stands in (headless runs and tests lay text out all the same).
/// </summary>
public abstract class UIFont
{
    private static UIFont _current = BuiltinFont.Instance;

    /// <summary>The font every text uses. Changing it makes every text rebuild.</summary>
    public static UIFont current
    {
        get => _current;
        set
        {
            _current = value ?? BuiltinFont.Instance;
            version++;
        }
    }

    internal static int version { get; private set; }

    /// <summary>Height of one line, in em.</summary>
    public abstract float lineHeight { get; }

    /// <summary>The glyph of a character; false for a character the font lacks.</summary>
    public abstract bool TryGetGlyph(char c, out GlyphMetrics glyph);

    /// <summary>The glyph of a character, or of '?' when the font lacks it.</summary>
    public GlyphMetrics GetGlyph(char c)
    {
        if (TryGetGlyph(c, out var g)) return g;
        TryGetGlyph('?', out g);
        return g;
    }
}

/// <summary>
/// Proportional metrics without a picture: letters with ascenders and capitals are tall, x-height
/// letters short, descenders reach below the baseline (0.8 em from the top of a 1 em line).
/// </summary>
public sealed class BuiltinFont : UIFont
{
    public static readonly BuiltinFont Instance = new();

    private const float Baseline = 0.8f;
    private const float CapHeight = 0.72f;
    private const float XHeight = 0.5f;
    private const float Descent = 0.2f;

    private BuiltinFont() { }

    public override float lineHeight => 1f;

    public override bool TryGetGlyph(char c, out GlyphMetrics glyph)
    {
        if (c < ' ' || char.IsControl(c)) { glyph = default; return false; }
        float advance = Advance(c);
        float width = advance * 0.85f;
        float offset = (advance - width) * 0.5f;
        float top, bottom;
        if (c == ' ') { glyph = new GlyphMetrics(advance, 0f, Baseline, 0f, 0f); return true; }
        if ("gpqy".IndexOf(c) >= 0) { top = Baseline - XHeight; bottom = Baseline + Descent; }
        else if (c == 'j') { top = Baseline - CapHeight; bottom = Baseline + Descent; }
        else if (char.IsLower(c) && "bdfhiklt".IndexOf(c) < 0) { top = Baseline - XHeight; bottom = Baseline; }
        else if (c is '.' or ',' or '_') { top = Baseline - 0.12f; bottom = Baseline + (c == ',' ? 0.1f : 0f); }
        else if (c is '-' or '+' or '=' or '~') { top = Baseline - 0.45f; bottom = Baseline - 0.2f; }
        else { top = Baseline - CapHeight; bottom = Baseline; }
        glyph = new GlyphMetrics(advance, offset, top, width, bottom - top);
        return true;
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        'i' or 'l' or 'j' or '.' or ',' or '!' or '\'' or ':' or ';' or '|' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        _ when char.IsUpper(c) => 0.68f,
        _ => 0.55f,
    };
}
