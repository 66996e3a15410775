using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Art;

/// <summary>Skin items are whole bodies in different undertones and finishes; the palette still gives the tone.</summary>
public static class SkinArt
{
    private static readonly BodyStyle[] Styles =
    [
        new("Classic Skin", Tone.Hex("FFFFFF")),
        new("Warm Glow", Tone.Hex("FFF4EA"), Glow: true),
        new("Freckled", Tone.Hex("FFF8F2"), Freckles: true),
        new("Rosy", Tone.Hex("FFF1F1"), RosyJoints: true),
        new("Cool Porcelain", Tone.Hex("F7F8FF"), Glow: true),
        new("Sun Kissed", Tone.Hex("FFF0E0"), Freckles: true, RosyJoints: true),
    ];

    public static IReadOnlyList<ItemDesign> Items() =>
        Styles.Select(s => new ItemDesign(EquipType.Skin, s.Name, BodyArt.Body(s, BodyLayer.Underwear),
            SkinType: "nude_underwear", SubType: "body")).ToArray();

    /// <summary>The four bodies shown beneath items, by skin type name.</summary>
    public static IReadOnlyList<(string Name, IReadOnlyDictionary<string, Paint> Parts)> BodyVariants() =>
    [
        ("nude", BodyArt.Body(BodyArt.Standard, BodyLayer.Nude)),
        ("nude_underwear", BodyArt.Body(BodyArt.Standard, BodyLayer.Underwear)),
        ("special00", BodyArt.Body(BodyArt.Standard, BodyLayer.Tights)),
        ("special01", BodyArt.Body(BodyArt.Standard, BodyLayer.Undershirt)),
    ];
}
