using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>Colour arithmetic for shading: every shade of a fill is derived from it, which keeps the palette cohesive.</summary>
public static class Tone
{
    public static SKColor Hex(string hex)
    {
        var h = hex.TrimStart('#');
        return new SKColor(
            Convert.ToByte(h[0..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16),
            h.Length >= 8 ? Convert.ToByte(h[6..8], 16) : (byte)255);
    }

    public static string ToHex(SKColor c) => $"{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    /// <summary>Towards black, keeping a little extra saturation so outlines do not look muddy.</summary>
    public static SKColor Darken(SKColor c, float amount)
    {
        c.ToHsl(out var h, out var s, out var l);
        return SKColor.FromHsl(h, Math.Min(100, s * (1 + amount * 0.25f)), l * (1 - amount), c.Alpha);
    }

    public static SKColor Lighten(SKColor c, float amount)
    {
        c.ToHsl(out var h, out var s, out var l);
        return SKColor.FromHsl(h, s, l + (100 - l) * amount, c.Alpha);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor WithAlpha(SKColor c, byte alpha) => c.WithAlpha(alpha);

    /// <summary>What a white-drawn part looks like under a slot tint.</summary>
    public static SKColor Multiply(SKColor a, SKColor b) => new(
        (byte)(a.Red * b.Red / 255), (byte)(a.Green * b.Green / 255), (byte)(a.Blue * b.Blue / 255), a.Alpha);
}
