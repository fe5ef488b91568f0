namespace Canopy.App.Tests;

public sealed class FrameBeatTests
{
    private const long Frame = 1000;

    /// <summary>Frames (start, drawn by) in ticks, and the moments each must go on screen.</summary>
    public static TheoryData<string, long[], long[], long[]> Cases => new()
    {
        // Each frame starts when the last was shown plus a varying show time, and draws quickly:
        // however uneven the starts, they go on screen exactly one frame apart.
        { "quick frames keep an even beat", new long[] { 0, 1004, 2002, 3007 }, new long[] { 600, 1700, 2400, 3900 }, new long[] { 1000, 2000, 3000, 4000 } },
        // The second frame is still drawing at its moment: shown at once, and the beat goes on from there.
        { "a late frame is shown at once and the beat restarts from it", new long[] { 0, 1003, 2503 }, new long[] { 500, 2500, 3000 }, new long[] { 1000, 2500, 3500 } },
        { "the first frame is due one frame after it began", new long[] { 40 }, new long[] { 100 }, new long[] { 1040 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_go_on_screen_on_the_beat(string what, long[] starts, long[] drawnBy, long[] due)
    {
        var beat = new FrameBeat();
        for (int i = 0; i < starts.Length; i++)
        {
            long got = beat.Due(starts[i], drawnBy[i], Frame);
            Assert.True(got == due[i], $"{what}: frame {i} due at {got}, expected {due[i]}");
        }
    }

    [Fact]
    public void Input_is_read_as_late_as_the_slowest_recent_frame_allows()
    {
        var beat = new FrameBeat(marginTicks: 50);
        Assert.Null(beat.InputMoment(Frame));   // nothing shown yet: no moment to count back from

        beat.Due(0, 300, Frame);                 // shown at 1000
        beat.NoteWork(300);
        Assert.Equal(1000 + Frame - 300 - 50, beat.InputMoment(Frame));

        // One slow frame among quick ones sets the time kept for making a frame, until it is 30 frames old.
        beat.NoteWork(700);
        for (int i = 0; i < 28; i++) beat.NoteWork(200);
        Assert.Equal(1000 + Frame - 700 - 50, beat.InputMoment(Frame));
        beat.NoteWork(200);                     // the first frame's 300 goes out of the window; the 700 is still in it
        Assert.Equal(1000 + Frame - 700 - 50, beat.InputMoment(Frame));
        beat.NoteWork(200);
        Assert.Equal(1000 + Frame - 200 - 50, beat.InputMoment(Frame));
    }
}
