/*
 * Checks the WAV output by reading it back: one clip is written to memory and its header and
 * samples are read field by field in file order, then two clips are written to a temporary folder
 * and checked by name and size.
 */
using System.Text;
using Canopy.Content;
using Canopy.Engine;

namespace Canopy.Game.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void A_clip_is_written_as_sixteen_bit_pcm_with_a_correct_header()
    {
        // Six interleaved samples in two channels make three frames; the last sample, 2, is out of
        // range on purpose.
        var clip = new AudioClip("tone", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f }, 2, 22050);
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip);
        var bytes = stream.ToArray();
        using var r = new BinaryReader(new MemoryStream(bytes));

        Assert.Equal("RIFF", Encoding.ASCII.GetString(r.ReadBytes(4)));
        // The RIFF size leaves out the eight bytes of the tag and of the size itself.
        Assert.Equal(bytes.Length - 8, r.ReadInt32());
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(r.ReadBytes(8)));
        Assert.Equal(16, r.ReadInt32());
        Assert.Equal(1, r.ReadInt16());        // PCM
        Assert.Equal(2, r.ReadInt16());        // channels
        Assert.Equal(22050, r.ReadInt32());
        // Bytes per second: 22050 frames of 2 channels * 2 bytes.
        Assert.Equal(22050 * 4, r.ReadInt32());
        Assert.Equal(4, r.ReadInt16());
        Assert.Equal(16, r.ReadInt16());
        Assert.Equal("data", Encoding.ASCII.GetString(r.ReadBytes(4)));
        Assert.Equal(12, r.ReadInt32());
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767.
        var samples = Enumerable.Range(0, 6).Select(_ => r.ReadInt16()).ToArray();
        // Out-of-range samples are clipped rather than wrapped round.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767 }, samples);
    }

    [Fact]
    public void Every_clip_can_be_written_into_a_folder_by_name()
    {
        var folder = Path.Combine(Path.GetTempPath(), "canopy-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clips = new[] { new AudioClip("a", new float[10], 1, 8000), new AudioClip("b", new float[20], 1, 8000) };
            var paths = WavWriter.WriteAll(folder, clips);
            Assert.Equal(new[] { "a.wav", "b.wav" }, paths.Select(Path.GetFileName));
            // A 44-byte header, then 20 mono samples of 2 bytes.
            Assert.Equal(44 + 40, new FileInfo(paths[1]).Length);
        }
        finally
        {
            // The folder is made by the writer, so it may not exist if the write failed early.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
