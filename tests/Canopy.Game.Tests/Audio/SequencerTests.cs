/*
 * Checks the text patterns that music is written in, from parsing to the sample positions where
 * notes start. Parse turns a pattern into notes counted in steps, Play turns those into timed
 * callbacks repeated over the loop, and Riff writes patterns from a shape and a root per bar. The
 * last test covers the buffers the sound goes into, with and without wrapping.
 */
using Canopy.Content;

namespace Canopy.Game.Tests.Audio;

public class SequencerTests
{
    /// <summary>
    /// Each token is one step: a dot rests and a dash lengthens what sounds before it, including a
    /// whole chord. A bar line takes no step, so F#3 falls on step 3. A dash after a rest has
    /// nothing to hold and only passes time. Hits without a pitch have the note number -1.
    /// </summary>
    [Theory]
    [InlineData("C4 . E4 -", new[] { 0, 2 }, new[] { 1, 2 }, new[] { 60, 64 })]
    [InlineData("x . X o", new[] { 0, 2, 3 }, new[] { 1, 1, 1 }, new[] { -1, -1, -1 })]
    [InlineData("A3+C4 - | . F#3", new[] { 0, 0, 3 }, new[] { 2, 2, 1 }, new[] { 57, 60, 54 })]
    [InlineData(". - Bb2!", new[] { 2 }, new[] { 1 }, new[] { 46 })]
    public void Patterns_read_as_steps_holds_chords_and_hits(string pattern, int[] steps, int[] lengths, int[] midis)
    {
        var notes = Sequencer.Parse(pattern, out _);
        Assert.Equal(steps, notes.Select(n => n.Step));
        Assert.Equal(lengths, notes.Select(n => n.Steps));
        Assert.Equal(midis, notes.Select(n => n.Midi));
    }

    [Fact]
    public void Accents_and_soft_notes_change_the_velocity_and_bars_do_not_count_as_steps()
    {
        var notes = Sequencer.Parse("C4! | C4? C4 X o", out int steps);
        Assert.Equal(5, steps);
        Assert.Equal(new[] { 1f, 0.5f, 0.8f, 1f, 0.4f }, notes.Select(n => n.Velocity));
    }

    [Fact]
    public void A_bad_token_is_reported_with_its_step_and_pattern()
    {
        var e = Assert.Throws<FormatException>(() => Sequencer.Parse("C4 . H2 .", out _));
        // The message counts from 1, so the token at index 2 is step 3.
        Assert.Contains("Step 3", e.Message);
        Assert.Contains("'H2'", e.Message);
        Assert.Contains("\"C4 . H2 .\"", e.Message);
    }

    [Fact]
    public void Notes_land_on_their_samples_and_a_short_pattern_repeats_to_fill_the_loop()
    {
        // 120 bpm, one bar: a beat is 0.5 s, a quarter-beat step 0.125 s.
        var seq = new Sequencer(1000, bpm: 120f, bars: 1);
        // Four beats of 0.5 s at 1000 samples per second.
        Assert.Equal(2000, seq.length);
        var played = new List<(int start, float hz, float gate, float velocity)>();
        seq.Play(seq.NewTrack(), (t, start, hz, gate, velocity) => played.Add((start, hz, gate, velocity)),
            "A4 - . x", stepsPerBeat: 4, gain: 0.5f);
        // The four-step pattern lasts 500 samples and is played four times; its hit on step 3
        // starts at 3 × 125 = 375.
        Assert.Equal(new[] { 0, 375, 500, 875, 1000, 1375, 1500, 1875 }, played.Select(p => p.start));
        Assert.Equal(440f, played[0].hz, 2);
        // A4 and its hold last two steps, 2 × 0.125 s. Its velocity below is the plain 0.8 times
        // the gain of 0.5.
        Assert.Equal(0.25f, played[0].gate, 4);
        Assert.Equal(0f, played[1].hz);
        Assert.Equal(0.4f, played[0].velocity, 4);
    }

    [Fact]
    public void Swing_delays_every_second_step()
    {
        var seq = new Sequencer(1000, bpm: 120f, bars: 1) { swing = 0.5f };
        var starts = new List<int>();
        seq.Play(seq.NewTrack(), (t, start, hz, gate, velocity) => starts.Add(start), "x x", stepsPerBeat: 2);
        // A step is 250 samples, and a swing of 0.5 delays the odd ones by half a step: 250 + 125
        // = 375.
        Assert.Equal(new[] { 0, 375, 500, 875 }, starts.Take(4));
    }

    /// <summary>
    /// In the shape, R gives the bar's root, O the octave above it and F the fifth, so A1 yields
    /// A1, A2 and E2.
    /// </summary>
    [Fact]
    public void A_riff_puts_each_bar_on_its_root()
        => Assert.Equal("A1 . A2 E2 | C2 . C3 G2", Sequencer.Riff("R . O F", "A1", "C2"));

    [Fact]
    public void Notes_ringing_past_the_end_of_a_loop_carry_on_at_its_start()
    {
        var track = new SoundBuffer(100, 10, wrap: true);
        // Writes to 8 through 12 in a buffer of 10, so the last three values wrap to 0 through 2.
        // Mixed at offset 7 into a buffer that does not wrap, only the first three samples fit.
        for (int i = 0; i < 5; i++) track.Add(8 + i, 1f + i);
        Assert.Equal(new[] { 3f, 4f, 5f, 0f, 0f, 0f, 0f, 0f, 1f, 2f }, track.data);

        var once = new SoundBuffer(100, 10);
        once.Mix(track, 1f, offset: 7);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 3f, 4f, 5f }, once.data);
    }
}
