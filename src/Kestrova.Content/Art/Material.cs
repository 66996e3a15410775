using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>The four shades one painted surface uses: fill, shadow side, outline and highlight.</summary>
public readonly record struct Material(SKColor Fill, SKColor Shade, SKColor Line, SKColor Light)
{
    public static Material Of(string hex) => Of(Tone.Hex(hex));

    public static Material Of(SKColor fill) =>
        new(fill, Tone.Darken(fill, 0.14f), Tone.Darken(fill, 0.48f), Tone.Lighten(fill, 0.45f));

    /// <summary>
    /// Near-white surfaces for slots that a tint colours: the tint multiplies, so these greys become
    /// the chosen colour with its own shading and outline.
    /// </summary>
    public static Material Tintable { get; } =
        new(Tone.Hex("FFFFFF"), Tone.Hex("E0E0E0"), Tone.Hex("8E8E8E"), Tone.Hex("FFFFFF"));

    /// <summary>Skin reads softer than hair: a lighter outline and a faint shadow.</summary>
    public static Material Skin { get; } =
        new(Tone.Hex("FFFFFF"), Tone.Hex("EBE7E6"), Tone.Hex("B09C98"), Tone.Hex("FFFFFF"));

    public Material Darker(float amount) => Of(Tone.Darken(Fill, amount));
    public Material Lighter(float amount) => Of(Tone.Lighten(Fill, amount));
}
