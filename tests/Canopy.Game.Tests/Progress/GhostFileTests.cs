/*
 * Round-trips made-up ghosts through Bytes and Parse, then hands Parse edited copies that it must
 * refuse with a null result and a stated problem. Run builds the same samples each time, so the
 * edits can name exact lines of the text. Edits in Damaged keep the old end line, so the header,
 * the ending or the checksum gives them away. Edits in Unsound pass through Resealed, which leaves
 * only the content to object to.
 */
using System.Text;

namespace Canopy.Game.Tests.Progress;

/// <summary>Ghost files: read back as written, small, and anything damaged, cut or foreign refused with what is wrong.</summary>
public sealed class GhostFileTests
{
    private static GhostFile Run(int samples)
    {
        var list = new GhostSample[samples];
        for (int i = 0; i < samples; i++)
        {
            // Some five minutes of running at the top speed, with lane changes, jumps and rolls.
            float z = i * 5.5f;
            // Sample 0 is x -6, y 2.75, z 0, move j, written in hundredths as "-600 275 0 j";
            // sample 1 is "-600 275 550 j". The edits below look for these lines, so changing the
            // formula breaks them. A jump wins where a roll would also fall.
            list[i] = new GhostSample(x: (i / 37 % 3 - 1) * 6f, y: i % 23 < 5 ? 2.75f : 0.1f, z: z, move: i % 23 < 5 ? 'j' : i % 31 < 3 ? 'd' : 'r');
        }
        return new GhostFile { track = "daily 2027-01-04", score = 3214, metres = 16500, samples = list };
    }

    [Fact]
    public void A_ghost_reads_back_to_its_samples_within_a_hundredth_and_five_minutes_of_it_stay_under_100_KB()
    {
        var ghost = Run(samples: (int)(5 * 60 / GhostFile.SampleSeconds));
        byte[] bytes = ghost.Bytes();
        Assert.True(bytes.Length <= 100_000, $"five minutes in {bytes.Length} bytes");

        var back = GhostFile.Parse(bytes, out var problem);
        Assert.Null(problem);
        Assert.Equal(("daily 2027-01-04", 3214, 16500), (back!.track, back.score, back.metres));
        Assert.Equal(ghost.samples.Count, back.samples.Count);
        for (int i = 0; i < back.samples.Count; i++)
        {
            var (a, b) = (ghost.samples[i], back.samples[i]);
            // Half a hundredth is the most that rounding to the nearest hundredth can move a
            // value.
            Assert.True(MathF.Abs(a.x - b.x) <= 0.005f && MathF.Abs(a.y - b.y) <= 0.005f && MathF.Abs(a.z - b.z) <= 0.005f && a.move == b.move, $"sample {i}");
        }
    }

    private static string Text(GhostFile g) => Encoding.ASCII.GetString(g.Bytes());

    /// <summary>A whole file with its checksum made right again after an edit: only its content is wrong.</summary>
    private static byte[] Resealed(string body)
    {
        body = body[..body.LastIndexOf("# end ", StringComparison.Ordinal)];
        // Sample lines are the ones starting with a digit or a minus sign. The count comes from
        // the edited body, so a false "samples 21" still meets an end line that says 20.
        int count = body.Split('\n').Count(l => l.Length > 0 && (char.IsDigit(l[0]) || l[0] == '-'));
        // The checksum covers everything before the end line, including the newline just ahead of
        // it.
        byte[] b = Encoding.ASCII.GetBytes(body);
        return [.. b, .. Encoding.ASCII.GetBytes($"# end {count} {System.IO.Hashing.Crc32.HashToUInt32(b):x8}\n")];
    }

    public static TheoryData<string, string> Damaged()
    {
        string good = Text(Run(20));
        return new TheoryData<string, string>
        {
            { "", "not a Canopy ghost" },
            { good.Replace("# canopy-ghost 1", "# canopy-ghost 2"), "not a Canopy ghost" },
            { good[..(good.Length / 2)], "cut short" },
            { good[..^3], "cut short" },
            { good.Replace("\n-600 275 550 j", "\n-600 275 551 j"), "checksum does not match" },
            { good.Replace("score 3214", "score 9999"), "checksum does not match" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_cut_ghost_is_refused_with_what_is_wrong(string text, string says)
    {
        Assert.Null(GhostFile.Parse(Encoding.ASCII.GetBytes(text), out var problem));
        Assert.Contains(says, problem);
    }

    public static TheoryData<string, string> Unsound() => new()
    {
        { "samples 20", "samples 21" },                         // says more than it holds
        { "samples 20", $"samples {GhostFile.MaxSamples + 1}" }, // more than any ghost
        { "\n-600 275 0 j", "\n-600 275 0 x" },                 // no such move
        { "\n-600 275 0 j", "\n-600 275 9999999999 j" },        // not a number
        { "\n-600 275 0 j", "\n99999 275 0 j" },                // off any track
        { "track daily 2027-01-04", "lane 3" },
    };

    [Theory]
    [MemberData(nameof(Unsound))]
    public void A_ghost_whose_checksum_is_right_but_whose_content_is_not_is_refused_too(string from, string to)
    {
        string text = Text(Run(20));
        // Without this, an edit whose text is no longer in the file would change nothing, and the
        // failure would look like Parse accepting bad content.
        Assert.Contains(from, text);
        Assert.Null(GhostFile.Parse(Resealed(text.Replace(from, to)), out var problem));
        Assert.NotNull(problem);
    }
}
