using Canopy.Engine;
using static Canopy.Engine.Tests.Audio.AudioTestClips;

namespace Canopy.Engine.Tests.Audio;

/// <summary>Clips held as 16-bit samples: what is lost in holding them, and how they mix.</summary>
public class Pcm16ClipTests
{
    private const float Step = 1f / short.MaxValue;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(-0.4567f, -0.4567f)]
    [InlineData(1e-6f, 0f)]               // below half a step: silence
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.7f, 1f)]                // past full scale: held there, not wrapped round
    [InlineData(float.NegativeInfinity, -1f)]
    [InlineData(float.NaN, 0f)]
    public void A_sample_comes_back_from_16_bits_within_half_a_step(float x, float expected)
    {
        float back = AudioClip.FromPcm16(AudioClip.ToPcm16(new[] { x }))[0];
        Assert.InRange(back, expected - Step / 2, expected + Step / 2);
    }

    [Fact]
    public void A_16_bit_clip_reports_its_frames_and_offers_its_samples_as_floats()
    {
        var floats = new float[2 * 300];
        for (int i = 0; i < floats.Length; i++) floats[i] = 0.8f * MathF.Sin(i * 0.01f);
        var clip = new AudioClip("pcm", AudioClip.ToPcm16(floats), 2, 22050);
        Assert.Equal(300, clip.samplesPerChannel);
        Assert.Equal(2L * floats.Length, clip.sampleBytes);
        Assert.Same(clip.samples, clip.samples);   // made once, then kept
        for (int i = 0; i < floats.Length; i++) Assert.Equal(floats[i], clip.samples[i], Step / 2 + 1e-7f);

        var e = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("odd", new short[5], 2, 44100));
        Assert.Contains("'odd'", e.Message);
    }

    // channels, pitch, loop, pan, block frames, blocks
    public static TheoryData<int, float, bool, float, int, int> Playbacks => new()
    {
        { 1, 1f, false, 0f, 256, 6 },        // plays to its end
        { 2, 1f, true, 0.3f, 512, 5 },       // a stereo loop, panned
        { 1, 0.83f, true, -0.6f, 300, 9 },   // resampled across the loop point
        { 2, 2.5f, false, 0f, 735, 4 },      // fast, ends mid-block
        { 1, 3f, true, 0f, 1024, 3 },        // many loops a block
    };

    [Theory]
    [MemberData(nameof(Playbacks))]
    public void A_16_bit_clip_mixes_as_its_float_samples_do_within_16_bit_rounding(int channels, float pitch, bool loop, float pan, int block, int blocks)
    {
        var floats = new float[700 * channels];
        for (int i = 0; i < floats.Length; i++) floats[i] = 0.7f * MathF.Sin(i * 0.037f) * MathF.Cos(i * 0.0011f);
        var pcm = new AudioClip("pcm", AudioClip.ToPcm16(floats), channels, 44100);
        var exact = new AudioClip("exact", floats, channels, 44100);
        var rounded = new AudioClip("rounded", AudioClip.FromPcm16(pcm.pcm16!), channels, 44100);

        var (pcmMixer, pcmVoice) = Playing(pcm, pitch, loop, pan);
        var (exactMixer, exactVoice) = Playing(exact, pitch, loop, pan);
        var (roundedMixer, roundedVoice) = Playing(rounded, pitch, loop, pan);
        for (int k = 0; k < blocks; k++)
        {
            // A fade during the block: the gain ramps the same way over all three.
            pcmVoice.volume = exactVoice.volume = roundedVoice.volume = 1f - 0.1f * k;
            var fromPcm = Render(pcmMixer, block);
            var fromExact = Render(exactMixer, block);
            // Read as held, a 16-bit clip mixes bit for bit as its float copy would.
            Assert.Equal(Render(roundedMixer, block), fromPcm);
            Assert.Equal(exactVoice.isPlaying, pcmVoice.isPlaying);
            Assert.Equal(exactVoice.position, pcmVoice.position);
            for (int i = 0; i < fromPcm.Length; i++)
                Assert.True(MathF.Abs(fromPcm[i] - fromExact[i]) <= Step / 2 + 1e-6f, $"block {k}, sample {i}: {fromPcm[i]} against {fromExact[i]}");
        }
    }

    [Fact]
    public void Mixing_a_16_bit_clip_allocates_nothing_not_even_its_float_copy()
    {
        var warm = new AudioMixer();
        var warmVoice = new AudioVoice(new AudioClip("warm", new short[4000], 2, 44100)) { loop = true };
        warm.Register(warmVoice);
        warmVoice.Play();
        var monoWarm = new AudioVoice(new AudioClip("warm1", new short[4000], 1, 22050)) { loop = true, pitch = 0.9f };
        warm.Register(monoWarm);
        monoWarm.Play();
        var floats = new float[2048];
        var shorts = new short[4096];
        for (int i = 0; i < 20; i++) { warm.Render(floats, 1024); warm.Render(shorts, 2048); }

        // Fresh clips: a float copy made on their first mix would show here.
        var mixer = new AudioMixer();
        for (int i = 0; i < 8; i++)
        {
            var voice = new AudioVoice(new AudioClip("s", AudioClip.ToPcm16(new float[3000 * (1 + i % 2)]), 1 + i % 2, 22050))
                { loop = i % 2 == 0, pitch = 0.7f + 0.2f * i };
            mixer.Register(voice);
            voice.Play();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { mixer.Render(floats, 1024); mixer.Render(shorts, 2048); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static (AudioMixer, AudioVoice) Playing(AudioClip clip, float pitch, bool loop, float pan)
    {
        var mixer = new AudioMixer();
        var voice = new AudioVoice(clip) { pitch = pitch, loop = loop, panStereo = pan };
        mixer.Register(voice);
        voice.Play();
        return (mixer, voice);
    }
}
