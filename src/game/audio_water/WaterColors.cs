using Evosaur.Engine;

/// <summary>A colour as four 8-bit channels, the form the underwater fog is mixed in.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}

/// <summary>The 8-bit colour arithmetic of the underwater tint: rounding in, truncating mixes.</summary>
public static class WaterColors
{
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : float.IsNaN(v) ? 0f : v;

    /// <summary>Each channel limited to 0..1, times 255, to the nearest whole number (halves to even).</summary>
    public static Color32 To8(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    /// <summary>Each channel a + (b − a) × t with t limited to 0..1, truncated toward zero.</summary>
    public static Color32 Mix8(Color32 a, Color32 b, float t)
    {
        t = Clamp01(t);
        return new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    private static byte Channel(float v) => (byte)MathF.Round(Clamp01(v) * 255f, MidpointRounding.ToEven);

    private static byte Mix(byte a, byte b, float t) => (byte)(int)(a + (b - a) * t);
}
