using System.Numerics;
using Canopy.App.Platform;

namespace Canopy.App.Tests;

public class PointerEventsTests
{
    private const float Live = 99;

    /// <summary>
    /// Frames are separated by '|'; in each, "dX" is a press and "uX" a release at x = X, added before
    /// the frame reads the queue. Each frame's result is "Xv" (held at X) or "X^" (up at X); the
    /// pointer's live place is x = 99.
    /// </summary>
    [Theory]
    [InlineData("|", "99^|99^")]
    [InlineData("d10 u20||", "10v|20^|99^")]                 // a click shorter than a frame
    [InlineData("d10||u30|", "10v|99v|30^|99^")]             // a drag follows the live pointer while held
    [InlineData("d1 u2 d3 u4||||", "1v|2^|3v|4^|99^")]      // a double click inside one frame
    [InlineData("u5 d6 d7||u8", "6v|99v|8^")]               // events that change nothing are skipped
    [InlineData("d1|u2 d3|u4", "1v|2^|3v|4^")]              // a backlog keeps its order across frames
    public void Each_frame_sees_the_next_change_where_it_happened(string input, string expected)
    {
        var events = new PointerEvents();
        string[] frames = input.Split('|');
        var seen = new List<string>();
        for (int f = 0; f < expected.Split('|').Length; f++)
        {
            if (f < frames.Length)
                foreach (string e in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    events.Add(e[0] == 'd', new Vector2(float.Parse(e[1..]), 0));
            var (at, held) = events.Next(new Vector2(Live, 0));
            seen.Add($"{at.X}{(held ? "v" : "^")}");
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    [Fact]
    public void A_flood_drops_the_oldest_and_still_ends_in_the_latest_state()
    {
        var events = new PointerEvents();
        for (int i = 0; i < 101; i++) events.Add(i % 2 == 0, new Vector2(i, 0));
        Assert.True(events.Pending < 101);
        var last = events.Next(new Vector2(Live, 0));
        while (events.Pending > 0) last = events.Next(new Vector2(Live, 0));
        Assert.Equal((new Vector2(100, 0), true), last);
    }
}
