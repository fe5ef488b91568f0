/*
 * Compares the synthesized clips with two recorded descriptions of them: the SoundLengths table
 * behind SilentClip, and a text file of loudness signatures. Signatures reduces each clip to a few
 * numbers, Write and Read turn those into lines and back, and Alike compares them with a small
 * tolerance. Setting the environment variable to 1 rewrites the text file before it is read, so
 * that run compares the sounds with themselves. The recorded synthesis version is checked as well,
 * which ties a new recording to a new version.
 */
using System.Globalization;
using System.Text;
using Canopy.Content;
using Canopy.Engine;
using Canopy.Game.Tests.Support;

namespace Canopy.Game.Tests.Audio;

/// <summary>Every sound at the default rate, the library's and the running ones, made once for the class.</summary>
public sealed class AllSoundsFixture
{
    /// <summary>
    /// ToArray runs the synthesis here once; a lazy sequence could repeat work whenever a test
    /// walks it.
    /// </summary>
    public readonly IReadOnlyList<AudioClip> clips =
        SoundLibrary.CreateAll().Concat(RunningSounds.Create(SoundLibrary.DefaultSampleRate).Values).ToArray();
}

/// <summary>
/// What ties the made sounds to what stands in for them: the lengths a host without sound plays on,
/// and the synthesis version that keys the players' caches.
/// </summary>
public class SoundSignatureTests : IClassFixture<AllSoundsFixture>
{
    private const int Slices = 8;
    private const string WriteVariable = "CANOPY_WRITE_SOUND_SIGNATURES";
    /// <summary>
    /// Points into the source tree, not the build output, so a new recording changes the file that
    /// is kept with the code.
    /// </summary>
    private static string SignatureFile => Path.Combine(SourceTree.Root, "tests", "Canopy.Game.Tests", "Audio", "SoundSignatures.txt");

    private readonly IReadOnlyList<AudioClip> _clips;

    public SoundSignatureTests(AllSoundsFixture sounds) => _clips = sounds.clips;

    [Fact]
    public void A_host_without_sound_plays_every_sound_for_exactly_its_length()
    {
        // Mismatches are collected rather than asserted at once, so a single run prints
        // replacement entries ready to paste into the table.
        var wrong = new List<string>();
        foreach (var clip in _clips)
        {
            var silent = SoundLibrary.SilentClip(clip.name, clip.frequency);
            // A missing entry gives null and is reported like a wrong length or channel count.
            if (silent == null || silent.samplesPerChannel != clip.samplesPerChannel || silent.channels != clip.channels)
                wrong.Add($"        [\"{clip.name}\"] = new({clip.samplesPerChannel}, {clip.channels}),");
            else Assert.True(silent.isSilent && silent.sampleBytes == 0);
        }
        Assert.True(wrong.Count == 0, "SoundLengths does not match what the synthesizer makes; the right entries are:\n" + string.Join('\n', wrong));
        // The loop above finds sounds missing from the table; this also finds table entries whose
        // sound is no longer made.
        Assert.Equal(_clips.Select(c => c.name).Order(), SoundLengths.AtDefaultRate.Keys.Order());
    }

    [Fact]
    public void The_sounds_come_out_as_recorded_for_this_synthesis_version()
    {
        var made = Signatures();
        // Must come before the read below, so that a recording run sees its own output.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(SignatureFile, Write(made));

        var recorded = Read(File.ReadAllText(SignatureFile), out int version);
        var changed = new List<string>();
        // A sound without a recorded line counts as changed, just like one that differs.
        foreach (var (name, signature) in made)
            if (!recorded.TryGetValue(name, out var was) || !Alike(was, signature)) changed.Add(name);
        // Adds the opposite case: names in the file that are no longer made.
        changed.AddRange(recorded.Keys.Where(name => !made.ContainsKey(name)));
        string advice = $"bump SoundCache.SynthesisVersion (players' caches then make the sounds again) and record the signatures anew ({WriteVariable}=1 dotnet test)";
        Assert.True(changed.Count == 0, $"These sounds changed: {string.Join(", ", changed)}: {advice}.");
        // Reached only when the sounds agree. It fails when the version was raised without
        // recording anew, even though no sound changed.
        Assert.True(version == SoundCache.SynthesisVersion, $"The signatures were recorded for synthesis version {version}, the code is at {SoundCache.SynthesisVersion}: record them anew ({WriteVariable}=1).");
    }

    /// <summary>A sound's length, channels and its loudness (RMS) in eight slices: any change that is heard shows.</summary>
    private sealed record Signature(int Frames, int Channels, double[] Loudness);

    private Dictionary<string, Signature> Signatures()
    {
        var signatures = new Dictionary<string, Signature>(StringComparer.Ordinal);
        foreach (var clip in _clips)
        {
            var samples = clip.samples;
            var loudness = new double[Slices];
            for (int s = 0; s < Slices; s++)
            {
                // The slices meet without gap or overlap: 100 samples give 0 to 12, 12 to 25 and
                // so on up to 100. The product is taken as long so that a large sample count
                // cannot overflow int. Channels are measured together, as they lie interleaved.
                int from = (int)((long)samples.Length * s / Slices), to = (int)((long)samples.Length * (s + 1) / Slices);
                double sum = 0;
                for (int i = from; i < to; i++) sum += samples[i] * (double)samples[i];
                // A clip shorter than eight samples has empty slices, which get 0 instead of a
                // division by zero. Five decimals match what Write puts in the file.
                loudness[s] = to > from ? Math.Round(Math.Sqrt(sum / (to - from)), 5) : 0;
            }
            signatures[clip.name] = new Signature(clip.samplesPerChannel, clip.channels, loudness);
        }
        return signatures;
    }

    // Rounding of the platform's sine and exponential moves the loudness by far less than this; a
    // change to a sound moves it by far more.
    private static bool Alike(Signature a, Signature b)
        => a.Frames == b.Frames && a.Channels == b.Channels && a.Loudness.Zip(b.Loudness).All(p => Math.Abs(p.First - p.Second) <= 2e-4);

    /// <summary>
    /// Writes one line per sound with fields parted by single spaces, so a name must not contain a
    /// space. The invariant culture keeps the decimal point the same on machines with other
    /// regional settings.
    /// </summary>
    private static string Write(Dictionary<string, Signature> signatures)
    {
        var text = new StringBuilder();
        text.Append("# How every sound comes out at the default rate: frames, channels, and its RMS in eight slices.\n");
        text.Append($"# Written by SoundSignatureTests with {WriteVariable}=1; recorded for the synthesis version below.\n");
        text.Append(CultureInfo.InvariantCulture, $"synthesis {SoundCache.SynthesisVersion}\n");
        foreach (var (name, s) in signatures)
            text.Append(CultureInfo.InvariantCulture, $"{name} {s.Frames} {s.Channels} {string.Join(' ', s.Loudness.Select(x => x.ToString("0.00000", CultureInfo.InvariantCulture)))}\n");
        return text.ToString();
    }

    private static Dictionary<string, Signature> Read(string text, out int version)
    {
        // Stays at -1 when the text has no synthesis line, and the version check then fails.
        version = -1;
        var signatures = new Dictionary<string, Signature>(StringComparer.Ordinal);
        // Trimming also removes a carriage return, so a checkout with Windows line ends reads the
        // same.
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith('#')) continue;
            var parts = line.Split(' ');
            // This word marks the version line, so no sound can go by that name.
            if (parts[0] == "synthesis")
            {
                version = int.Parse(parts[1], CultureInfo.InvariantCulture);
                continue;
            }
            // Name, frames and channels come first, and what follows is the loudness. A malformed
            // number throws and fails the test.
            signatures[parts[0]] = new Signature(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture),
                parts.Skip(3).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray());
        }
        return signatures;
    }
}
