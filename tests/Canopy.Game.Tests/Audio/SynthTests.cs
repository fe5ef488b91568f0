/*
 * Checks the sound synthesis building blocks by measuring their output. Each test builds its own
 * generator or filter, runs it directly and compares the result with a known number, an exact
 * formula or a second instance. Generators that step sample by sample keep state between calls, so
 * the loops must call them once per sample, in order, even where a sample is not checked.
 */
using Canopy.Content;

namespace Canopy.Game.Tests.Audio;

public class SynthTests
{
    private const int Rate = 44100;

    /// <summary>
    /// An octave starts at 12 * (octave + 1) and the semitones above C are added: F#3 is 12 * 4 + 6
    /// = 54, Bb2 is 12 * 3 + 10 = 46.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C0", 12)]
    public void Note_names_give_their_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Midi(name));

    /// <summary>
    /// H is not a note letter here, "C" lacks its octave, and "x" is no accidental. The message
    /// must quote the name so a bad score can be traced.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx4")]
    public void A_malformed_note_name_is_refused_with_a_clear_message(string name)
    {
        var e = Assert.Throws<FormatException>(() => Pitch.Midi(name));
        Assert.Contains($"'{name}'", e.Message);
    }

    [Fact]
    public void The_fast_sine_stays_within_a_thousandth_of_the_true_one()
    {
        for (int i = 0; i < 1000; i++)
        {
            // The phase is in turns, not radians, hence the factor Tau on the true sine only.
            float p = i / 1000f;
            Assert.InRange(Osc.Sin(p) - MathF.Sin(MathF.Tau * p), -0.0011f, 0.0011f);
        }
    }

    [Theory]
    [InlineData(FilterMode.Low, 100f, 1f)]
    [InlineData(FilterMode.Low, 8000f, 0.05f)]
    [InlineData(FilterMode.High, 100f, 0.05f)]
    [InlineData(FilterMode.High, 8000f, 1f)]
    [InlineData(FilterMode.Band, 1000f, 1f)]
    [InlineData(FilterMode.Band, 100f, 0.15f)]
    public void The_state_variable_filter_passes_and_stops_what_its_mode_says(FilterMode mode, float toneHz, float expectedGain)
    {
        // Cutoff 1 kHz; a gain near 1 passes, a small one is stopped (within a tolerance on either side).
        var filter = new Svf(1000f, 0.707f, Rate);
        float peak = 0f;
        for (int i = 0; i < Rate / 4; i++)
        {
            float y = filter.Run(mode, MathF.Sin(MathF.Tau * toneHz * i / Rate));
            // The first eighth of a second is left out, so the filter's settling does not count
            // towards the peak.
            if (i > Rate / 8) peak = MathF.Max(peak, MathF.Abs(y));
        }
        // An expected gain of 1 asks for a peak near 1; a smaller one is an upper limit, not a
        // target.
        if (expectedGain >= 1f) Assert.InRange(peak, 0.8f, 1.1f);
        else Assert.True(peak < expectedGain, $"{mode} let {toneHz} Hz through at {peak}");
    }

    [Theory]
    [InlineData(110f)]
    [InlineData(440f)]
    [InlineData(880f)]
    public void A_plucked_string_is_in_tune(float hz)
    {
        var str = new PluckedString(hz, Rate, brightness: 0.5f, sustain: 0.999f, seed: 1);
        var x = new float[Rate / 2];
        for (int i = 0; i < x.Length; i++) x[i] = str.Next();
        // Its period: the lag at which the signal best matches itself.
        int expected = (int)MathF.Round(Rate / hz);
        int best = 0;
        double bestScore = double.MinValue;
        // Ten lags either side of the rounded period are tried: 440 Hz gives 44100 / 440 = 100.2,
        // so 90 to 110. At 880 Hz only a lag of 50 is within the 1.5% allowed, since 49 already
        // reads as 900 Hz.
        for (int lag = expected - 10; lag <= expected + 10; lag++)
        {
            double score = 0;
            // Starts past the pluck's first 2000 samples; the highest index, 11999 + 411, stays
            // inside the 22050 samples.
            for (int i = 2000; i < 12000; i++) score += x[i] * x[i + lag];
            if (score > bestScore) { bestScore = score; best = lag; }
        }
        float measured = (float)Rate / best;
        Assert.InRange(measured / hz, 0.985f, 1.015f);
    }

    [Fact]
    public void An_envelope_rises_decays_to_sustain_and_releases_from_where_it_stood()
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.4 s. Held for 1 s, it sustains
        // from 0.3 s and ends at 1 + 0.4 = 1.4 s.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(1f, env.At(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.5f, 1f), 4);
        Assert.Equal(0f, env.At(1.4f, 1f), 4);
        // Released during the attack: it falls from the level it had reached, not from the top.
        Assert.True(env.At(0.06f, 0.05f) < 0.5f);
        Assert.Equal(1.4f, env.Length(1f), 4);

        var cursor = new EnvelopeCursor(env, 1f, Rate);
        for (int i = 0; i < Rate; i++)
        {
            // The cursor moves one sample per call, so it is called each time and only the
            // comparison is thinned out.
            float level = cursor.Next();
            if (i % 997 == 0) Assert.InRange(level - env.At((float)i / Rate, 1f), -0.01f, 0.01f);
        }
    }

    [Fact]
    public void A_seamless_bed_joins_its_end_to_its_start()
    {
        // A rising ramp has its largest jump at the wrap; folding must remove it.
        var loop = SoundBuffer.Seamless(1000, 1f, 0.1f, raw =>
        {
            // Cut at 1000 samples without folding, this ramp would drop by 999 / 1100, about 0.91,
            // at the wrap.
            for (int i = 0; i < raw.Length; i++) raw.data[i] = i / 1100f;
        });
        Assert.Equal(1000, loop.Length);
        Assert.InRange(loop.data[0] - loop.data[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_across_seeds()
    {
        var a = new Noise(7);
        var b = new Noise(7);
        var c = new Noise(8);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            float x = a.Next();
            Assert.Equal(x, b.Next());
            Assert.InRange(x, -1f, 1f);
            // The |= operator does not short-circuit, so c advances in step with a and b even
            // after a difference is found.
            differs |= x != c.Next();
        }
        Assert.True(differs);
    }
}
