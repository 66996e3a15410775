/*
 * Draws random outfits from the active, undeleted catalogue entries, grouped by type. Each outfit
 * is built in one pass: single types, then either a suit or a leg garment, then one colour per
 * palette type. All draws share one seeded generator, so adding, removing or reordering a draw
 * changes the outfits that follow for the same seed.
 */
using Kestrova.Content.Catalogue;
using SkiaSharp;

namespace Kestrova.Content.Preview;

/// <summary>An outfit: the items worn and the colour chosen per palette type.</summary>
public sealed record Outfit(IReadOnlyList<CatalogueEntry> Items, IReadOnlyDictionary<EquipType, SKColor> Colors);

/// <summary>Random but repeatable outfits that follow the wearing rules: one item per type, skirt or trousers, mandatory types filled.</summary>
public static class OutfitPicker
{
    /// <summary>
    /// Share of outfits that wear each optional type. An optional type without an entry gets 0.5 in
    /// Pick.
    /// </summary>
    private static readonly Dictionary<EquipType, double> Chance = new()
    {
        [EquipType.Hair] = 0.95, [EquipType.Moustache] = 0.15, [EquipType.Hat] = 0.4, [EquipType.Glasses] = 0.3,
        [EquipType.Necklace] = 0.35, [EquipType.Wrist] = 0.35, [EquipType.Coat] = 0.35, [EquipType.Shoes] = 0.95,
        [EquipType.Suit] = 0.2,
    };

    public static IReadOnlyList<Outfit> Pick(IReadOnlyList<CatalogueEntry> entries, int count, int seed)
    {
        var random = new Random(seed);
        var byType = entries.Where(e => e.IsActive && !e.IsDeleted).GroupBy(e => e.Type).ToDictionary(g => g.Key, g => g.ToList());
        var outfits = new List<Outfit>();
        for (var n = 0; n < count; n++)
        {
            var items = new List<CatalogueEntry>();
            // A type with no usable entries adds nothing and draws no number, so even a mandatory
            // type stays empty then.
            void Take(EquipType t) { if (byType.TryGetValue(t, out var l)) items.Add(l[random.Next(l.Count)]); }
            foreach (var type in EquipTypes.All)
            {
                if (type is EquipType.Trousers or EquipType.Skirt or EquipType.Suit) continue;
                // Mandatory types skip the chance draw, as the left side already decides.
                if (DemoCatalogue.Mandatory.Contains(type) || random.NextDouble() < Chance.GetValueOrDefault(type, 0.5)) Take(type);
            }
            // A suit replaces skirt and trousers. When the draw favours a suit but none exists,
            // the leg garment is chosen instead.
            if (random.NextDouble() < Chance[EquipType.Suit] && byType.ContainsKey(EquipType.Suit)) Take(EquipType.Suit);
            else Take(random.Next(2) == 0 ? EquipType.Skirt : EquipType.Trousers);
            var colors = Palettes.All
                .GroupBy(p => p.EquipType)
                .ToDictionary(g => g.Key, g =>
                {
                    // Palettes of one type are picked evenly first, then a colour inside it.
                    // Colours are drawn for types the outfit does not wear too.
                    var palette = g.ElementAt(random.Next(g.Count()));
                    return palette.Colors[random.Next(palette.Colors.Count)].Applied;
                });
            outfits.Add(new Outfit(items, colors));
        }
        return outfits;
    }
}
