namespace Canopy.Engine;

/// <summary>
/// Reads colour markup: <c>&lt;color=NAME&gt;…&lt;/color&gt;</c> where NAME is a colour name or
/// #RRGGBB / #RRGGBBAA, optionally in quotes. Tag names, colour names and hex digits match without
/// regard to case, so an upper-cased text keeps its colours. Tags nest; a closing tag ends the
/// latest open one. Markup that does not form a pair — a closing tag with nothing open, an opening
/// tag never closed, an unknown colour or tag — is shown as plain text.
/// The parser keeps its buffers: parsing allocates nothing once they have grown to the text's size.
/// </summary>
public sealed class ColorMarkup
{
    private struct Tag
    {
        public int start, length;
        public bool isClose, matched;
        public Color color;
    }

    private readonly List<Tag> _tags = new();
    private readonly List<int> _open = new();
    private readonly List<Color> _colorStack = new();
    private readonly List<ColorRun> _runs = new();
    private char[] _plain = new char[64];
    private int _plainLength;

    /// <summary>The visible characters of the last parsed text, markup removed.</summary>
    public ReadOnlySpan<char> plainText => new(_plain, 0, _plainLength);

    /// <summary>The colour runs of the last parsed text, covering <see cref="plainText"/> in order.</summary>
    public IReadOnlyList<ColorRun> runs => _runs;

    /// <summary>Parses <paramref name="text"/>; with <paramref name="richText"/> off every character is visible.</summary>
    public void Parse(string? text, bool richText = true)
    {
        text ??= "";
        _tags.Clear();
        _open.Clear();
        _colorStack.Clear();
        _runs.Clear();
        _plainLength = 0;
        if (_plain.Length < text.Length) _plain = new char[Math.Max(text.Length, _plain.Length * 2)];

        if (richText) FindTags(text);

        int tagIndex = 0;
        int runStart = 0;
        bool runHasColor = false;
        Color runColor = default;
        for (int i = 0; i < text.Length;)
        {
            // Tags are in text order; only matched ones are markup.
            while (tagIndex < _tags.Count && (!_tags[tagIndex].matched || _tags[tagIndex].start < i)) tagIndex++;
            if (tagIndex < _tags.Count && _tags[tagIndex].start == i)
            {
                var tag = _tags[tagIndex];
                if (tag.isClose) _colorStack.RemoveAt(_colorStack.Count - 1);
                else _colorStack.Add(tag.color);
                i += tag.length;
                tagIndex++;
                continue;
            }

            bool hasColor = _colorStack.Count > 0;
            Color color = hasColor ? _colorStack[^1] : default;
            if (_plainLength > runStart && (hasColor != runHasColor || color != runColor))
            {
                _runs.Add(new ColorRun(runStart, _plainLength - runStart, runHasColor, runColor));
                runStart = _plainLength;
            }
            runHasColor = hasColor;
            runColor = color;
            _plain[_plainLength++] = text[i];
            i++;
        }
        if (_plainLength > runStart) _runs.Add(new ColorRun(runStart, _plainLength - runStart, runHasColor, runColor));
    }

    private void FindTags(string text)
    {
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            var inner = text.AsSpan(i + 1, end - i - 1);
            if (inner.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                var close = new Tag { start = i, length = end - i + 1, isClose = true };
                if (_open.Count > 0)
                {
                    int openIndex = _open[^1];
                    _open.RemoveAt(_open.Count - 1);
                    var open = _tags[openIndex];
                    open.matched = true;
                    _tags[openIndex] = open;
                    close.matched = true;
                }
                _tags.Add(close);
            }
            else if (inner.StartsWith("color=", StringComparison.OrdinalIgnoreCase)
                     && TryParseColor(inner[6..], out var color))
            {
                _open.Add(_tags.Count);
                _tags.Add(new Tag { start = i, length = end - i + 1, color = color });
            }
        }
    }

    /// <summary>A colour name, or # with 6 or 8 hex digits; quotes around the value are allowed.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return TryParseHex(value[1..], out color);
        return TryNamedColor(value, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        uint v = 0;
        for (int i = 0; i < hex.Length; i++)
        {
            int d = HexDigit(hex[i]);
            if (d < 0) return false;
            v = (v << 4) | (uint)d;
        }
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static readonly (string name, uint rgb)[] Names =
    {
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A),
        ("cyan", 0x00FFFF), ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000),
        ("grey", 0x808080), ("gray", 0x808080), ("lightblue", 0xADD8E6), ("lime", 0x00FF00),
        ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080), ("olive", 0x808000),
        ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    };

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, rgb) in Names)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = Color.FromHex(rgb);
                return true;
            }
        }
        color = default;
        return false;
    }
}
