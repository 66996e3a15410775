using Kestrova.Content.Art;
using SkiaSharp;

namespace Kestrova.Content.Catalogue;

/// <summary>One palette entry: the three stripes of its button and the three colours for the avatar.</summary>
public sealed record PaletteColor(string Code, bool IsDefault, string UiTop, string UiMid, string UiBot,
    string RenderTop, string RenderMid, string RenderBot)
{
    public SKColor Applied => Tone.Hex(RenderBot);
}

/// <summary>A named palette and the equip type its colours are for.</summary>
public sealed record Palette(string Code, EquipType EquipType, IReadOnlyList<PaletteColor> Colors)
{
    public PaletteColor Default => Colors.Single(c => c.IsDefault);
}

/// <summary>
/// The seven palettes. Only a choice's bottom colour reaches the avatar, so it is the true colour;
/// the top and middle stripes are lighter steps of it for the button. Colours numbered out of the run
/// are those of the first release that the avatar's randomised default outfit names by code; they
/// come after the run so the run's positions stay where the demo accounts' outfits point.
/// </summary>
public static class Palettes
{
    public static IReadOnlyList<Palette> All { get; } =
    [
        Make("CL_HR_0", EquipType.Hair, "HR", 1, 3,
            ["2B2323", "4A3128", "6B4630", "8C5A3C", "A0522D", "C8743A", "D9A95B", "EFD9A6", "A9A9B0", "F2F0EE"],
            [(19, "7A3B2E"), (25, "E3B77A")]),
        Make("CL_HR_6", EquipType.Hair, "HR", 61, 0,
            ["F49AC1", "B9A3F0", "7FD4D0", "8DD18B", "6FA8F0", "E0524F", "F6C85F"]),
        Make("CL_SK", EquipType.Skin, "SK", 1, 2,
            ["FFE9DE", "FCE0CF", "F7D5BF", "F1C8AC", "EBBB98", "E2AC86", "D69D74",
             "C68B62", "B37852", "9E6644", "8A5538", "74452D", "5F3825", "4C2C1E"]),
        Make("CL_EB", EquipType.Eyebrow, "EB", 1, 1,
            ["2B2323", "4A3128", "6B4630", "8C5A3C", "C8743A", "D9A95B", "A9A9B0", "B36A8E"],
            [(22, "5A3A2C"), (45, "9B6B3E"), (57, "3B3B48")]),
        Make("CL_EY", EquipType.Eyes, "EY", 1, 0,
            ["6A4330", "9A6A34", "4E8A3E", "3F7FBF", "6CB2D9", "7A5BA6", "5A5A66", "2E2A2A", "D0588A"],
            [(25, "8A6A2E"), (57, "2F8F83"), (69, "8C72C4")]),
        Make("CL_MT", EquipType.Mouth, "MT", 1, 0,
            ["F2A7A0", "EE8A7E", "DE6170", "C63E50", "C07A86", "A65262", "F5C6B8", "9B6A9E"],
            [(19, "D8747E")]),
        Make("CL_MS", EquipType.Moustache, "MS", 1, 1,
            ["2B2323", "4A3128", "6B4630", "A0522D", "D9A95B", "A9A9B0"]),
    ];

    public static Palette For(string code) => All.Single(p => p.Code == code);

    /// <summary>The colour an item of <paramref name="type"/> shows on its icon and in a fresh outfit.</summary>
    public static SKColor? DefaultTint(EquipType type) =>
        All.FirstOrDefault(p => p.EquipType == type)?.Default.Applied;

    /// <summary>A run of colours numbered from <paramref name="first"/>, then the released ones under their own numbers.</summary>
    private static Palette Make(string code, EquipType type, string prefix, int first, int defaultIndex, string[] run,
        (int Number, string Hex)[]? released = null)
    {
        var numbered = run.Select((hex, i) => (Number: first + i, Hex: hex)).Concat(released ?? []);
        var entries = numbered.Select((n, i) =>
        {
            var c = Tone.Hex(n.Hex);
            var top = Tone.ToHex(Tone.Lighten(c, 0.45f));
            var mid = Tone.ToHex(Tone.Lighten(c, 0.22f));
            return new PaletteColor($"{prefix}{n.Number:000}", i == defaultIndex, top, mid, n.Hex, top, mid, n.Hex);
        }).ToArray();
        return new Palette(code, type, entries);
    }
}
