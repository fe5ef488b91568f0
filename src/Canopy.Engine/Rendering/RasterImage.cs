namespace Canopy.Engine;

/// <summary>
/// A picture drawn in memory, pixel by pixel: filled and outlined rectangles, thick lines and dots,
/// each blended over what is there by its colour's alpha. Saved as a PNG.
/// </summary>
public sealed class RasterImage
{
    public readonly int width, height;
    private readonly byte[] _rgba;

    public RasterImage(int width, int height, Color background)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a size, not {width} x {height}.");
        this.width = width;
        this.height = height;
        _rgba = new byte[width * height * 4];
        Fill(0, 0, width, height, background with { a = 1f });
    }

    public Color this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
        }
    }

    public void Blend(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        int i = (y * width + x) * 4;
        float a = Math.Clamp(c.a, 0f, 1f);
        _rgba[i] = Mix(_rgba[i], c.r, a);
        _rgba[i + 1] = Mix(_rgba[i + 1], c.g, a);
        _rgba[i + 2] = Mix(_rgba[i + 2], c.b, a);
        _rgba[i + 3] = 255;
    }

    private static byte Mix(byte under, float over, float a) => (byte)MathF.Round(under * (1f - a) + Math.Clamp(over, 0f, 1f) * 255f * a);

    /// <summary>Fills the pixels from (x0, y0) up to but not including (x1, y1), in any order of corners.</summary>
    public void Fill(int x0, int y0, int x1, int y1, Color c)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(width, x1); y1 = Math.Min(height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Blend(x, y, c);
    }

    /// <summary>A frame <paramref name="thickness"/> pixels wide just inside the rectangle.</summary>
    public void Outline(int x0, int y0, int x1, int y1, Color c, int thickness = 1)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (y1 < y0) (y0, y1) = (y1, y0);
        thickness = Math.Max(1, Math.Min(thickness, Math.Min((x1 - x0 + 1) / 2, (y1 - y0 + 1) / 2)));
        Fill(x0, y0, x1, y0 + thickness, c);
        Fill(x0, y1 - thickness, x1, y1, c);
        Fill(x0, y0 + thickness, x0 + thickness, y1 - thickness, c);
        Fill(x1 - thickness, y0 + thickness, x1, y1 - thickness, c);
    }

    /// <summary>A round dot of <paramref name="radius"/> pixels.</summary>
    public void Dot(float cx, float cy, float radius, Color c)
    {
        int x0 = (int)MathF.Floor(cx - radius), x1 = (int)MathF.Ceiling(cx + radius);
        int y0 = (int)MathF.Floor(cy - radius), y1 = (int)MathF.Ceiling(cy + radius);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius) Blend(x, y, c);
    }

    /// <summary>A line of round dots from one point to the other, <paramref name="thickness"/> pixels wide.</summary>
    public void Line(float x0, float y0, float x1, float y1, Color c, float thickness = 1f)
    {
        float length = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        int steps = Math.Max(1, (int)MathF.Ceiling(length));
        float r = MathF.Max(0.5f, thickness * 0.5f);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float x = x0 + (x1 - x0) * t, y = y0 + (y1 - y0) * t;
            if (r <= 0.5f) Blend((int)MathF.Round(x), (int)MathF.Round(y), c);
            else DotOnce(x, y, r, c, i == 0 ? float.NaN : x0 + (x1 - x0) * (i - 1) / steps, i == 0 ? float.NaN : y0 + (y1 - y0) * (i - 1) / steps);
        }
    }

    // Dots along a line overlap: a pixel already covered by the previous dot is not blended again,
    // so a see-through line keeps one shade.
    private void DotOnce(float cx, float cy, float r, Color c, float px, float py)
    {
        int x0 = (int)MathF.Floor(cx - r), x1 = (int)MathF.Ceiling(cx + r);
        int y0 = (int)MathF.Floor(cy - r), y1 = (int)MathF.Ceiling(cy + r);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > r * r) continue;
                if (!float.IsNaN(px) && (x - px) * (x - px) + (y - py) * (y - py) <= r * r) continue;
                Blend(x, y, c);
            }
    }

    public byte[] EncodePng() => PngEncoder.Encode(width, height, _rgba);

    /// <summary>Writes the PNG beside its place first and then moves it there, so no half-written picture is left.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".part";
        try
        {
            File.WriteAllBytes(temp, EncodePng());
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
