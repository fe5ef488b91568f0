/*
 * Builds mono clips and measures rendered output for the audio tests. A test usually makes a clip,
 * lets Render advance a mixer by a number of frames, and reduces the interleaved stereo result
 * with Left before comparing it.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.Audio;

/// <summary>Small clips whose output is easy to predict.</summary>
internal static class AudioTestClips
{
    /// <summary>
    /// Interpolating between equal samples changes nothing, so only gain, pan and the clip's end
    /// show in the output.
    /// </summary>
    public static AudioClip Dc(float value, int frames, int rate = 44100)
    {
        var samples = new float[frames];
        Array.Fill(samples, value);
        return new AudioClip("dc", samples, 1, rate);
    }

    /// <summary>Frame k holds k × step: interpolation and position are visible in the output.</summary>
    public static AudioClip Ramp(int frames, float step = 0.001f, int rate = 44100)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = i * step;
        return new AudioClip("ramp", samples, 1, rate);
    }

    /// <summary>
    /// The length is cut to whole frames. A whole number of cycles, such as 441 Hz for 1 s, loops
    /// without a jump.
    /// </summary>
    public static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f, int rate = 44100)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(MathF.Tau * hz * i / rate);
        return new AudioClip("sine", samples, 1, rate);
    }

    public static float[] Render(AudioMixer mixer, int frames)
    {
        var output = new float[frames * 2];
        mixer.Render(output, frames);
        return output;
    }

    public static float[] Left(float[] interleaved)
    {
        var left = new float[interleaved.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = interleaved[2 * i];
        return left;
    }

    public static int ZeroCrossings(float[] mono)
    {
        int count = 0;
        // Zero counts as positive, so passing through an exact 0 is one crossing: -0.1, 0, 0.1
        // gives 1.
        for (int i = 1; i < mono.Length; i++)
            if ((mono[i - 1] < 0f) != (mono[i] < 0f)) count++;
        return count;
    }
}
