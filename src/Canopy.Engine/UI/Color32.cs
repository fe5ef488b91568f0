namespace Canopy.Engine;

/// <summary>A colour of four bytes, as interface meshes store it per vertex.</summary>
public record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 white = new(255, 255, 255, 255);
    public static readonly Color32 black = new(0, 0, 0, 255);

    /// <summary>Byte-wise blend with t clamped to 0..1, each channel cut to a byte.</summary>
    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = MathX.Clamp01(t);
        return new Color32(
            (byte)(x.r + (y.r - x.r) * t),
            (byte)(x.g + (y.g - x.g) * t),
            (byte)(x.b + (y.b - x.b) * t),
            (byte)(x.a + (y.a - x.a) * t));
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(MathX.Clamp01(v) * 255f);
}
