using Canopy.Engine;
using static Canopy.Engine.Tests.Audio.AudioTestClips;

namespace Canopy.Engine.Tests.Audio;

/// <summary>A headless host only advances the mixer: its voices must end, loop and stand exactly where a rendered mix leaves them.</summary>
public class AudioMixerAdvanceTests
{
    // clip frames, clip rate, channels, pitch, loop, block size, blocks
    public static TheoryData<int, int, int, float, bool, int, int> Voices => new()
    {
        { 1000, 44100, 1, 1f, false, 256, 6 },        // ends inside the fourth block
        { 1000, 22050, 1, 1.37f, false, 300, 8 },     // resampled, ends mid-block
        { 700, 44100, 2, 0.83f, true, 512, 12 },      // stereo loop, fractional step
        { 3, 44100, 1, 3f, true, 2048, 4 },           // a tiny loop passed many times a block
        { 5000, 48000, 2, 2.5f, false, 735, 10 },     // a 60 fps block at a fast pitch
        { 1000, 44100, 1, 0f, true, 100, 3 },         // held in place
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Advancing_moves_a_voice_exactly_as_rendering_does(int frames, int rate, int channels, float pitch, bool loop, int block, int blocks)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        var clip = new AudioClip("c", samples, channels, rate);
        var rendered = Start(clip, pitch, loop, out var renderedVoice);
        var advanced = Start(clip, pitch, loop, out var advancedVoice);
        var scratch = new float[block * AudioMixer.OutputChannels];

        for (int k = 0; k < blocks; k++)
        {
            rendered.Render(scratch, block);
            advanced.Advance(block);
            Assert.Equal(renderedVoice.isPlaying, advancedVoice.isPlaying);
            Assert.Equal(renderedVoice.position, advancedVoice.position);
        }
    }

    [Fact]
    public void Advancing_a_paused_mixer_holds_its_voices_and_a_negative_block_is_refused()
    {
        var mixer = Start(Dc(0.5f, 1000), 1f, false, out var voice);
        mixer.Advance(100);
        Assert.Equal(100.0, voice.position);

        mixer.paused = true;
        mixer.Advance(5000);
        Assert.Equal(100.0, voice.position);
        Assert.True(voice.isPlaying);

        mixer.paused = false;
        mixer.Advance(5000);
        Assert.False(voice.isPlaying);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Advance(-1));
    }

    [Fact]
    public void A_voice_advanced_silently_then_rendered_sounds_as_one_rendered_throughout()
    {
        var clip = Ramp(4000);
        var rendered = Start(clip, 1.21f, true, out _);
        var advanced = Start(clip, 1.21f, true, out _);
        Render(rendered, 1500);
        advanced.Advance(1500);
        Assert.Equal(Render(rendered, 800), Render(advanced, 800));
    }

    private static AudioMixer Start(AudioClip clip, float pitch, bool loop, out AudioVoice voice)
    {
        var mixer = new AudioMixer();
        voice = new AudioVoice(clip) { pitch = pitch, loop = loop };
        mixer.Register(voice);
        voice.Play();
        return mixer;
    }
}
