/*
 * Checks RasterImage from both ends: the pixels that drawing leaves in memory, and the PNG bytes
 * EncodePng makes from them. Chunks splits the file into its parts and verifies signature and
 * checksums on the way, so the first test can go straight to header fields and inflated rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Canopy.Engine.Tests.Rendering;

/// <summary>The picture drawn in memory and the PNG written from it, read back chunk by chunk as a viewer reads it.</summary>
public sealed class RasterImageTests
{
    [Fact]
    public void The_png_holds_a_checked_header_and_the_pixels_row_by_row_from_the_top()
    {
        var image = new RasterImage(3, 2, new Color(0f, 0f, 0f));
        image.Fill(0, 0, 1, 1, new Color(1f, 0f, 0f));
        // Half of blue over opaque black gives 127.5, stored as 128, and the pixel stays opaque:
        // the 0, 0, 128, 255 that ends the second row.
        image.Fill(2, 1, 3, 2, new Color(0f, 0f, 1f, 0.5f));   // half over black

        var chunks = Chunks(image.EncodePng());

        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.type));
        var header = chunks[0].data;
        Assert.Equal((3, 2, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), header[8], header[9]));
        using var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row is one filter byte, 0, followed by three RGBA pixels, so 13 bytes a row.
        byte[] expected =
        {
            0, 255, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255,
            0, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 128, 255,
        };
        Assert.Equal(expected, raw.ToArray());
    }

    [Fact]
    public void Drawing_past_the_edges_is_clipped_and_a_wrong_size_is_refused()
    {
        var image = new RasterImage(4, 4, new Color(0f, 0f, 0f));
        // The far edges are exclusive: a fill down to y 2 covers rows 0 and 1, so pixel (3, 2)
        // stays black between the white fill and the green line.
        image.Fill(-10, -10, 100, 2, new Color(1f, 1f, 1f));
        image.Line(-5f, 3f, 50f, 3f, new Color(0f, 1f, 0f), 1f);
        image.Dot(100f, 100f, 3f, new Color(1f, 0f, 0f));
        Assert.Equal(new Color(1f, 1f, 1f), image[3, 1]);
        Assert.Equal(new Color(0f, 1f, 0f), image[0, 3]);
        Assert.Equal(new Color(0f, 0f, 0f), image[3, 2]);
        // A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes; 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }

    private static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string, byte[])>();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            // The checksum covers type and data but not the length. With 4 bytes each for length,
            // type and checksum, the next chunk starts 12 + length further on.
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(at + 4, 4 + length)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((type, data));
            at += 12 + length;
        }
        return chunks;
    }
}
