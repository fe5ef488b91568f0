/*
 * Checks how ColorMarkup splits a label's text into visible characters and coloured runs. Describe
 * turns a parsed result into one compact string, so each case is a plain comparison of text in and
 * runs out. A tag is hidden only when it is valid and has its partner; otherwise it stays visible
 * as ordinary text. The last test guards that a reused instance parses without allocating.
 */
using System.Text;
using Canopy.Engine;

namespace Canopy.Engine.Tests.UI;

public class ColorMarkupTests
{
    /// <summary>Runs as "text:colour" joined by "|"; "-" where the label's own colour applies.</summary>
    private static string Describe(ColorMarkup m)
    {
        var sb = new StringBuilder();
        var plain = m.plainText;
        foreach (var run in m.runs)
        {
            if (sb.Length > 0) sb.Append('|');
            // Start and length count in the visible text, after the accepted tags have been
            // removed, and not in the source text.
            sb.Append(plain.Slice(run.start, run.length)).Append(':');
            if (!run.hasColor) sb.Append('-');
            else
            {
                Color32 c = run.color;
                // Two hex digits each for red, green, blue and alpha; a colour given without alpha
                // shows as opaque, so "red" reads FF0000FF.
                sb.Append($"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tags nest: in the case with four letters, closing blue returns to red for "c", and closing
    /// red returns to the label's own colour for "d". An empty pair gives no run at all, so only
    /// "x" is left in the last case.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:-")]
    [InlineData("<color=red>AB</color>C", "AB:FF0000FF|C:-")]
    [InlineData("<COLOR=RED>AB</COLOR>C", "AB:FF0000FF|C:-")]
    // The letter board upper-cases the closing tag only: the red part must still end there.
    [InlineData("<color=red>MON</COLOR>KEY", "MON:FF0000FF|KEY:-")]
    [InlineData("<Color=#00ff00>x</cOlOr>", "x:00FF00FF")]
    [InlineData("<color=#11223344>x</color>", "x:11223344")]
    [InlineData("<color=\"blue\">x</color>", "x:0000FFFF")]
    [InlineData("<color=red>a<color=#0000FF>b</color>c</color>d", "a:FF0000FF|b:0000FFFF|c:FF0000FF|d:-")]
    [InlineData("<color=red></color>x", "x:-")]
    public void Colour_markup_gives_coloured_runs(string text, string expected)
    {
        var m = new ColorMarkup();
        m.Parse(text);
        Assert.Equal(expected, Describe(m));
    }

    [Theory]
    [InlineData("a</color>b")]                      // closing tag with nothing open
    [InlineData("<color=red>ab")]                   // never closed
    [InlineData("<color=notacolour>x</color>")]     // unknown colour: neither tag is markup
    [InlineData("<color=#12345>x</color>")]         // five hex digits
    [InlineData("<b>x</b>")]                        // tags other than colour are not markup
    [InlineData("<color=red x")]                    // no end of tag
    [InlineData("3 < 4 > 2")]
    public void Malformed_markup_is_shown_as_plain_text(string text)
    {
        var m = new ColorMarkup();
        m.Parse(text);
        Assert.Equal(text, m.plainText.ToString());
        // Also demands a single run: a rejected tag must not split the text, so "a</color>b" gives
        // "a</color>b:-" and not two or three pieces.
        Assert.Equal(text + ":-", Describe(m));
    }

    [Fact]
    public void An_unclosed_outer_tag_stays_visible_while_a_closed_inner_pair_colours()
    {
        var m = new ColorMarkup();
        // The only closing tag pairs with the nearest open one, blue. Red is left without a
        // partner, so its tag becomes visible and joins "a" in one uncoloured run.
        m.Parse("<color=red>a<color=blue>b</color>");
        Assert.Equal("<color=red>a:-|b:0000FFFF", Describe(m));
    }

    [Fact]
    public void Without_rich_text_every_character_is_visible()
    {
        var m = new ColorMarkup();
        m.Parse("<color=red>a</color>", richText: false);
        Assert.Equal("<color=red>a</color>", m.plainText.ToString());
    }

    [Fact]
    public void Parsing_again_allocates_nothing()
    {
        var m = new ColorMarkup();
        const string text = "<color=red>RUN</color> <color=#00FF00AA>JUNGLE</color> RUN";
        // The first parse stays outside the measurement, so anything set up once for this text is
        // not counted.
        m.Parse(text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) m.Parse(text);
        // The counter covers this thread alone, so work elsewhere cannot disturb it; equality
        // means that 100 parses allocated not one byte.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
