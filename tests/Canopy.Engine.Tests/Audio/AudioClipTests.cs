/*
 * Checks the length arithmetic of audio clips and the refusal of sample data that cannot form one.
 */
using Canopy.Engine;

namespace Canopy.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_reports_its_frames_and_length()
    {
        var clip = new AudioClip("step", new float[44100], 2, 22050);
        Assert.Equal("step", clip.name);
        // 44100 samples over 2 channels are 22050 frames, which last 1 s at 22050 Hz.
        Assert.Equal(22050, clip.samplesPerChannel);
        Assert.Equal(1f, clip.length);
    }

    [Theory]
    [InlineData(3, 44100, 6, "1 or 2 channels")]
    [InlineData(1, 0, 6, "sample rate must be positive")]
    [InlineData(2, 44100, 5, "do not split into whole frames")]
    public void A_malformed_clip_is_refused_with_a_message_naming_it(int channels, int rate, int samples, string message)
    {
        // ThrowsAny also accepts types derived from ArgumentException.
        var e = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("broken", new float[samples], channels, rate));
        Assert.Contains("'broken'", e.Message);
        Assert.Contains(message, e.Message);
    }
}
