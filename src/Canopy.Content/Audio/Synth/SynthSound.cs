namespace Canopy.Content;

/// <summary>What a sound generator hands back: interleaved samples and their channel count.</summary>
public readonly record struct SynthSound(float[] Samples, int Channels)
{
    public static implicit operator SynthSound(SoundBuffer mono) => new(mono.data, 1);

    public static implicit operator SynthSound(StereoMix stereo) => new(stereo.Interleave(), 2);
}
