namespace Canopy.App.Tests;

/// <summary>
/// --check-segment as a player writing a segment uses it, in a process of its own: the line it prints
/// and its exit code for a passable, a refused and an unreadable file, and the picture --picture draws.
/// </summary>
public sealed class SegmentCheckCommandTests : IDisposable
{
    private const string Head = "segment mine\nkind regular\nlength 200\nspawn from 0 to 3000\nground cube at 0 -0.5 100 size 20 1 200\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "canopy-check-" + Guid.NewGuid().ToString("N"));

    public SegmentCheckCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, int, string> Files => new()
    {
        { Head + "place BarrierDown at 0 0 100\n", 0, "FILE: passable" },
        { Head + "place MovingGireffe at -6 0 120\nplace MovingGireffe at 0 0 120\nplace MovingGireffe at 6 0 120\n", 1, "FILE:6: the runner cannot get past z = " },
        { Head + "place BaleYelow3 at 0 0 60\n", 2, "FILE:6: unknown object type 'BaleYelow3'" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_check_prints_its_verdict_with_the_file_and_line_exits_with_its_code_and_draws_the_picture(string text, int code, string says)
    {
        string file = Path.Combine(_dir, "mine.seg"), picture = Path.Combine(_dir, "mine.png");
        File.WriteAllText(file, text);

        var (exit, output) = AppProcess.Run("--check-segment", file, "--picture", picture);

        Assert.Equal(code, exit);
        Assert.Contains(says.Replace("FILE", file), output);
        // A file that does not read has nothing to draw.
        Assert.Equal(code != 2, File.Exists(picture));
        if (code != 2) Assert.Equal(new byte[] { 137, 80, 78, 71 }, File.ReadAllBytes(picture)[..4]);
    }

    [Theory]
    [InlineData("--picture a.png", "--picture is only used with --check-segment")]
    [InlineData("--segment a.seg --headless", "--segment plays your segment in the window")]
    [InlineData("--segment a.seg --record r.txt", "--segment cannot be combined with --record or --replay")]
    [InlineData("--check-segment a.seg --segment a.seg", "give one of them")]
    public void Options_that_cannot_work_together_are_refused(string line, string says)
    {
        Assert.Null(AppOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(says, error);
    }
}
