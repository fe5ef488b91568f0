using BenchmarkDotNet.Attributes;
using Canopy.Engine;

namespace Canopy.Bench;

/// <summary>
/// The mixer rendering 32 looping voices at mixed pitches, rates and channel counts, one device
/// buffer of 1024 frames per call: 23.2 ms of audio at 44.1 kHz. The feed rows are the window's
/// split of that work: the game's publish once a frame, and the device's render on its own thread.
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBench
{
    private const int Frames = 1024;
    private readonly AudioMixer _mixer = new();
    private AudioFeed _feed = null!;
    private readonly float[] _floats = new float[Frames * AudioMixer.OutputChannels];
    private readonly short[] _shorts = new short[Frames * AudioMixer.OutputChannels];

    [GlobalSetup]
    public void Setup()
    {
        for (int v = 0; v < 32; v++)
        {
            int rate = v % 2 == 0 ? 44100 : 22050;
            int channels = v % 4 == 3 ? 2 : 1;
            int frames = rate / 2 + 97 * v;
            var samples = new float[frames * channels];
            for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * (0.01f + 0.003f * v));
            var voice = new AudioVoice(new AudioClip("voice" + v, samples, channels, rate))
            {
                loop = true,
                pitch = 0.6f + 0.05f * v,
                volume = 0.5f,
                panStereo = (v % 5 - 2) * 0.4f,
            };
            _mixer.Register(voice);
            voice.Play();
        }
        _feed = new AudioFeed(_mixer);
        _feed.Publish();
    }

    [Benchmark]
    public void RenderFloat() => _mixer.Render(_floats, Frames);

    [Benchmark]
    public void RenderShort() => _mixer.Render(_shorts, Frames);

    [Benchmark]
    public void FeedPublish() => _feed.Publish();

    [Benchmark]
    public void FeedRender() => _feed.Render(_floats, Frames);
}
