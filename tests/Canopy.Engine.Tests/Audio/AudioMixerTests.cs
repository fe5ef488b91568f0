/*
 * Pins down what AudioMixer and AudioVoice produce, frame by frame: gain, pan, resampling,
 * looping, transport, limiting and allocation. Most tests get a mixer with one started voice from
 * Playing, render a block with the AudioTestClips helpers, and compare the samples or the voice's
 * position with values worked out by hand. Rendering is what moves a voice forward, so the order
 * and size of the Render calls are part of each expectation. The mixers are private to their tests
 * and AudioMixer.Shared is not touched.
 */
using Canopy.Engine;
using static Canopy.Engine.Tests.Audio.AudioTestClips;

namespace Canopy.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Registers the voice before starting it and returns both, so a test can go on changing the
    /// voice while it renders the mixer.
    /// </summary>
    private static (AudioMixer mixer, AudioVoice voice) Playing(AudioClip clip, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(clip) { volume = volume, pitch = pitch, loop = loop };
        mixer.Register(voice);
        voice.Play();
        return (mixer, voice);
    }

    /// <summary>
    /// The expected level is the plain product, such as 0.6 × 0.5 × 0.5 = 0.15, and the sign of the
    /// sample survives. The very first frame must match too, so a new voice starts at its volume
    /// and does not fade in from zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.6f, 0.5f, 0.5f, 0.15f)]
    [InlineData(-0.4f, 1f, 0.25f, -0.1f)]
    public void A_constant_clip_comes_out_scaled_by_volume_and_master_volume(float value, float volume, float master, float expected)
    {
        var (mixer, _) = Playing(Dc(value, 1000), volume);
        mixer.masterVolume = master;
        var output = Render(mixer, 500);
        Assert.All(output, x => Assert.Equal(expected, x, 5));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart_and_pan_attenuates_the_far_side()
    {
        var clip = new AudioClip("lr", new[] { 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f }, 2, 44100);
        var (mixer, _) = Playing(clip, loop: true);
        var output = Render(mixer, 4);
        Assert.Equal(new[] { 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f, 0.2f, -0.4f }, output);

        // Full left pan silences the right side and leaves the left at 0.5: the near side is not
        // boosted to make up for it.
        var (monoMixer, mono) = Playing(Dc(0.5f, 1000));
        mono.panStereo = -1f;
        Assert.Equal(new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f }, Render(monoMixer, 4));
    }

    /// <summary>
    /// Output frames = 1000 × (44100 / clipRate) / pitch. At 22050 Hz and pitch 2 the two factors
    /// cancel, which gives 1000 again.
    /// </summary>
    [Theory]
    [InlineData(44100, 1f, 1000)]
    [InlineData(44100, 2f, 500)]
    [InlineData(44100, 0.5f, 2000)]
    [InlineData(22050, 1f, 2000)]
    [InlineData(22050, 2f, 1000)]
    public void A_clip_lasts_its_length_scaled_by_its_rate_and_pitch(int clipRate, float pitch, int expectedFrames)
    {
        var (mixer, voice) = Playing(Dc(0.5f, 1000, clipRate), pitch: pitch);
        // Stops one frame short of the end, so the voice must still be playing here and the first
        // frame of the next block must be its last.
        var output = Left(Render(mixer, expectedFrames - 1));
        Assert.True(voice.isPlaying);
        Assert.All(output, x => Assert.Equal(0.5f, x, 5));

        var tail = Left(Render(mixer, 10));
        Assert.False(voice.isPlaying);
        // At pitch 0.5 this frame is read at position 999.5, past the last whole frame. It must
        // still be 0.5, so a voice that does not loop holds its last sample there and does not
        // blend toward silence.
        Assert.Equal(0.5f, tail[0], 5);      // the last frame of the clip
        Assert.All(tail[1..], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Pitch_two_doubles_the_zero_crossing_rate_of_a_sine()
    {
        var (normalMixer, _) = Playing(Sine(441f, 1f), loop: true);
        var (fastMixer, _) = Playing(Sine(441f, 1f), pitch: 2f, loop: true);
        int normal = ZeroCrossings(Left(Render(normalMixer, 4410)));
        int fast = ZeroCrossings(Left(Render(fastMixer, 4410)));
        // A sine crosses zero twice a cycle. The margin of two allows for where the block's edges
        // fall; at pitch 2 the count centres on 176.
        Assert.InRange(normal, 86, 90);      // 441 Hz over 0.1 s: 88 crossings
        Assert.InRange(fast, 174, 178);
    }

    /// <summary>
    /// Pitch 0.5 moves half a clip frame per output frame, so every second output lies midway
    /// between two ramp values: position 1.5 gives 0.015.
    /// </summary>
    [Fact]
    public void Resampling_interpolates_linearly_between_frames()
    {
        var (mixer, _) = Playing(Ramp(100, 0.01f), pitch: 0.5f);
        var output = Left(Render(mixer, 8));
        Assert.Equal(new[] { 0f, 0.005f, 0.01f, 0.015f, 0.02f, 0.025f, 0.03f, 0.035f }, output.Select(x => MathF.Round(x, 5)));
    }

    [Fact]
    public void A_looping_voice_wraps_to_the_start_and_interpolates_across_the_loop_point()
    {
        var (mixer, voice) = Playing(Ramp(100, 0.001f), loop: true);
        var output = Left(Render(mixer, 250));
        for (int i = 0; i < 250; i++) Assert.Equal((i % 100) * 0.001f, output[i], 5);
        Assert.True(voice.isPlaying);
        // 250 frames over a clip of 100 make two full passes and leave the voice at frame 50.
        Assert.Equal(50, voice.timeSamples);

        // Between the last frame and the first, a looping voice blends toward the first.
        var (halfMixer, _) = Playing(new AudioClip("two", new[] { 0f, 0.8f }, 1, 44100), pitch: 0.5f, loop: true);
        // The positions read are 0, 0.5, 1, 1.5, 0, 0.5. At 1.5 the blend is halfway from 0.8 back
        // to the first frame's 0, hence 0.4.
        Assert.Equal(new[] { 0f, 0.4f, 0.8f, 0.4f, 0f, 0.4f }, Left(Render(halfMixer, 6)).Select(x => MathF.Round(x, 5)));
    }

    [Fact]
    public void A_non_looping_voice_stops_at_the_end_and_rewinds()
    {
        var (mixer, voice) = Playing(Ramp(100));
        Render(mixer, 150);
        Assert.False(voice.isPlaying);
        Assert.False(voice.isStarted);
        Assert.Equal(0, voice.timeSamples);
        Assert.All(Render(mixer, 50), x => Assert.Equal(0f, x));

        // The voice ended by itself but was not unregistered, so Play alone makes it audible
        // again, from frame 0.
        voice.Play();
        Assert.Equal(0f, Left(Render(mixer, 1))[0]);
        Assert.True(voice.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_there()
    {
        var (mixer, voice) = Playing(Ramp(1000));
        Render(mixer, 100);
        voice.Pause();
        Assert.False(voice.isPlaying);
        Assert.True(voice.isPaused);
        Assert.All(Render(mixer, 100), x => Assert.Equal(0f, x));
        Assert.Equal(100, voice.timeSamples);

        voice.UnPause();
        // Frame 100 of the ramp holds 0.1. The silent block rendered during the pause must not
        // have consumed any frames.
        Assert.Equal(0.1f, Left(Render(mixer, 1))[0], 5);

        // A paused mixer holds every voice the same way.
        mixer.paused = true;
        Assert.All(Render(mixer, 100), x => Assert.Equal(0f, x));
        // 101 and not 100, because the one frame rendered after UnPause moved the voice on.
        Assert.Equal(101, voice.timeSamples);
    }

    [Fact]
    public void Stop_rewinds_and_pause_of_a_stopped_voice_does_nothing()
    {
        var (mixer, voice) = Playing(Ramp(1000));
        Render(mixer, 300);
        voice.Stop();
        Assert.Equal(0, voice.timeSamples);
        // Pausing needs a started voice. After Stop there is nothing to hold, so isPaused stays
        // false.
        voice.Pause();
        Assert.False(voice.isPaused);
        Assert.All(Render(mixer, 10), x => Assert.Equal(0f, x));
    }

    /// <summary>
    /// The setter clamps, so the getter already returns the limited value. NaN becomes silence
    /// here, while a NaN pitch falls back to the normal speed of 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_to_zero_to_one(float set, float expected)
    {
        var voice = new AudioVoice { volume = set };
        Assert.Equal(expected, voice.volume);
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(5f, 3f)]
    [InlineData(-5f, -3f)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_is_clamped_to_minus_three_to_three(float set, float expected)
    {
        var voice = new AudioVoice { pitch = set };
        Assert.Equal(expected, voice.pitch);
    }

    /// <summary>
    /// A held voice is not a silent one: it repeats the frame it stands on, here frame 10 with
    /// 0.01, and still counts as playing. Negative pitch is stored but does not play backwards.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_pitch_of_zero_or_below_holds_the_position(float pitch)
    {
        var (mixer, voice) = Playing(Ramp(1000), pitch: 1f);
        Render(mixer, 10);
        voice.pitch = pitch;
        var output = Left(Render(mixer, 50));
        Assert.Equal(10, voice.timeSamples);
        Assert.All(output, x => Assert.Equal(0.01f, x, 5));
        Assert.True(voice.isPlaying);
    }

    [Fact]
    public void Many_loud_voices_are_limited_to_the_unit_range_and_keep_their_order()
    {
        var mixer = new AudioMixer();
        // The 32 constant voices alone sum to 32, far beyond full scale, and sines of different
        // pitch are laid on top to vary the sum.
        for (int i = 0; i < 64; i++)
        {
            var voice = new AudioVoice(i % 2 == 0 ? Dc(1f, 500) : Sine(100f + 37f * i, 0.5f, 1f)) { loop = true };
            mixer.Register(voice);
            voice.Play();
        }
        var output = Render(mixer, 4000);
        Assert.All(output, x => Assert.InRange(x, -1f, 1f));
        Assert.Contains(output, x => x > 0.95f);

        // The limiter bends, it does not fold: a louder sum never comes out quieter.
        float previous = 0f;
        // The raw sum climbs from 0.3 to 2.4 in steps of 0.3. The output must rise strictly at
        // each step yet stay below 1, which a hard clip at 1 would fail from the fourth voice on.
        for (int n = 1; n <= 8; n++)
        {
            var stack = new AudioMixer();
            for (int i = 0; i < n; i++)
            {
                var v = new AudioVoice(Dc(0.3f, 100));
                stack.Register(v);
                v.Play();
            }
            float level = Render(stack, 1)[0];
            Assert.True(level > previous, $"{n} voices gave {level}, fewer gave {previous}");
            Assert.True(level < 1f);
            previous = level;
        }
    }

    [Fact]
    public void Invalid_samples_do_not_escape_the_limiter()
    {
        var clip = new AudioClip("bad", new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.5f }, 1, 44100);
        var (mixer, _) = Playing(clip, loop: true);
        var output = Render(mixer, 4);
        // InRange also catches NaN, since float.CompareTo orders it below all other numbers.
        Assert.All(output, x => Assert.InRange(x, -1f, 1f));
    }

    [Fact]
    public void Time_and_time_samples_agree_and_are_clamped_to_the_clip()
    {
        var voice = new AudioVoice(Dc(0f, 44100));
        voice.time = 0.5f;
        Assert.Equal(22050, voice.timeSamples);
        voice.timeSamples = 11025;
        Assert.Equal(0.25f, voice.time, 6);
        voice.time = 5f;
        // A time past the end lands on the last frame, 44099, and not on the length, so the
        // position still names a real sample.
        Assert.Equal(44099, voice.timeSamples);
        voice.timeSamples = -10;
        Assert.Equal(0f, voice.time);

        // Time converts at the clip's own rate, not the output rate: 0.5 s × 22050 = 11025 frames.
        var slow = new AudioVoice(Dc(0f, 22050, rate: 22050)) { time = 0.5f };
        Assert.Equal(11025, slow.timeSamples);

        // Without a clip there is no rate or length to convert with, so the position stays 0.
        var empty = new AudioVoice { time = 1f };
        Assert.Equal(0, empty.timeSamples);
    }

    [Fact]
    public void Setting_the_position_moves_playback_and_play_starts_again_from_the_beginning()
    {
        var (mixer, voice) = Playing(Ramp(1000));
        voice.timeSamples = 500;
        Assert.Equal(0.5f, Left(Render(mixer, 1))[0], 5);
        // Play on a voice that is already playing restarts it; it does not carry on from frame
        // 501.
        voice.Play();
        Assert.Equal(0f, Left(Render(mixer, 1))[0], 5);
    }

    [Fact]
    public void Changing_the_clip_stops_the_voice()
    {
        var (mixer, voice) = Playing(Ramp(1000));
        Render(mixer, 10);
        voice.clip = Dc(0.5f, 100);
        Assert.False(voice.isPlaying);
        Assert.Equal(0, voice.timeSamples);
        Assert.All(Render(mixer, 10), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_volume_change_ramps_over_the_next_block_instead_of_stepping()
    {
        var (mixer, voice) = Playing(Dc(0.5f, 10000));
        // This block settles the gain at 1. Without it the voice would start directly at its new
        // volume and there would be no ramp to see.
        Render(mixer, 100);
        voice.volume = 0f;
        var output = Left(Render(mixer, 100));
        // The gain falls by 1/100 per frame and the first frame already takes a step: 0.99 at
        // frame 0, 0.5 at frame 49, and exactly the target at frame 99.
        Assert.Equal(0.5f * 0.99f, output[0], 4);
        Assert.Equal(0.25f, output[49], 3);
        Assert.Equal(0f, output[99], 4);
        for (int i = 1; i < output.Length; i++) Assert.True(output[i] <= output[i - 1]);
    }

    [Fact]
    public void Unregistering_a_voice_leaves_the_others_playing()
    {
        var mixer = new AudioMixer();
        var voices = new[] { 0.1f, 0.2f, 0.4f }.Select(v => new AudioVoice(Dc(v, 1000))).ToArray();
        foreach (var v in voices)
        {
            mixer.Register(v);
            mixer.Register(v);   // twice is once
            v.Play();
        }
        Assert.Equal(3, mixer.voiceCount);
        mixer.Unregister(voices[0]);
        // Removing a voice that is no longer registered changes nothing, so the count stays 2 and
        // the rest mix to 0.2 + 0.4 = 0.6.
        mixer.Unregister(voices[0]);
        Assert.Equal(2, mixer.voiceCount);
        Assert.False(mixer.IsRegistered(voices[0]));
        Assert.Equal(0.6f, Render(mixer, 1)[0], 5);

        // A voice moved to another mixer leaves the first.
        var other = new AudioMixer();
        // A voice belongs to one mixer at a time: registering it here takes it out of the first,
        // which is left with only the 0.2 voice.
        other.Register(voices[2]);
        Assert.Equal(0.2f, Render(mixer, 1)[0], 5);
        Assert.Equal(1, other.voiceCount);
    }

    [Fact]
    public void Sixteen_bit_output_matches_the_float_mix_across_internal_chunks()
    {
        var (floatMixer, _) = Playing(Sine(300f, 1f, 0.7f), loop: true);
        var (shortMixer, _) = Playing(Sine(300f, 1f, 0.7f), loop: true);
        var floats = Render(floatMixer, 3000);
        var shorts = new short[6000];
        shortMixer.Render(shorts, 3000);
        // One step of tolerance covers the conversion to a whole number, whichever way it rounds.
        // Two mixers are needed because rendering moves the voice on.
        for (int i = 0; i < floats.Length; i++) Assert.InRange(shorts[i] - floats[i] * short.MaxValue, -1f, 1f);
    }

    [Fact]
    public void Render_rejects_an_output_too_small_or_a_negative_frame_count()
    {
        var mixer = new AudioMixer();
        // An output frame is two floats, so 6 frames need 12 and the 10 given are refused.
        var e = Assert.Throws<ArgumentException>(() => mixer.Render(new float[10], 6));
        Assert.Contains("6 stereo frames need 12", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Render(new float[10], -1));
        Assert.Throws<ArgumentException>(() => mixer.Render(new short[10], 6));
    }

    [Fact]
    public void Rendering_allocates_nothing_in_steady_state()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < 16; i++)
        {
            var voice = new AudioVoice(i % 3 == 0 ? new AudioClip("s", new float[2000], 2, 22050) : Sine(200f + i, 0.1f))
                { loop = i % 2 == 0, pitch = 0.7f + 0.1f * i };
            mixer.Register(voice);
            voice.Play();
        }
        var floats = new float[2048];
        var shorts = new short[4096];
        // Warm-up lets buffers and compiled code settle before counting. It also runs past the end
        // of the voices that do not loop, so the measured pass mixes the looping ones.
        for (int i = 0; i < 50; i++) { mixer.Render(floats, 1024); mixer.Render(shorts, 2048); }

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { mixer.Render(floats, 1024); mixer.Render(shorts, 2048); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
