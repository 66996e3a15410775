using Kestrova.Content.Art;

namespace Kestrova.Content.Catalogue;

/// <summary>
/// Gives every design a code and a shop life: free starters, priced and discounted items, a few
/// alpha-only releases, badges whose windows lie in the past, are open or lie ahead, one item
/// retired and one deleted.
/// </summary>
public static class DemoCatalogue
{
    /// <summary>Types the avatar can never be without; their first item is the default piece.</summary>
    public static readonly IReadOnlySet<EquipType> Mandatory = new HashSet<EquipType>
    {
        EquipType.Skin, EquipType.Face, EquipType.Eyes, EquipType.Eyebrow, EquipType.Nose,
        EquipType.Mouth, EquipType.Ears, EquipType.Tshirt,
    };

    /// <summary>
    /// Designs of the first release keep the codes they shipped under: the avatar's randomised default
    /// outfit names them by code, so they must be found as they stand.
    /// </summary>
    public static readonly IReadOnlyDictionary<(EquipType Type, string Name), string> ReleasedCodes =
        new Dictionary<(EquipType, string), string>
        {
            [(EquipType.Hair, "Wavy Long")] = "HRp230201035",
            [(EquipType.Face, "Soft Oval")] = "FSn230130002",
            [(EquipType.Eyebrow, "Straight Line")] = "EBn230130010",
            [(EquipType.Eyes, "Gentle Almond")] = "EYn230130002",
            [(EquipType.Eyes, "Happy Crescent")] = "EYn230206011",
            [(EquipType.Eyes, "Cat Eye")] = "EYn230206012",
            [(EquipType.Eyes, "Starry Gaze")] = "EYn230206014",
            [(EquipType.Nose, "Tiny Dot")] = "NSn230130002",
            [(EquipType.Mouth, "Open Grin")] = "MTn230130011",
            [(EquipType.Tshirt, "Sailor Stripe Tee")] = "TSn230130024",
            [(EquipType.Trousers, "Denim Shorts")] = "TRn230201008",
            [(EquipType.Shoes, "Hiking Boots")] = "SEn230202005",
        };

    private static readonly IReadOnlySet<EquipType> AlphaPreview = new HashSet<EquipType>
    {
        EquipType.Hair, EquipType.Hat, EquipType.Glasses, EquipType.Tshirt, EquipType.Skirt, EquipType.Suit,
    };

    public static IReadOnlyList<CatalogueEntry> Build(IReadOnlyDictionary<EquipType, IReadOnlyList<ItemDesign>> designs)
    {
        var entries = new List<CatalogueEntry>();
        var sequence = 0L;
        foreach (var type in EquipTypes.All)
        {
            if (!designs.TryGetValue(type, out var list)) continue;
            for (var i = 0; i < list.Count; i++)
                entries.Add(Entry(type, list[i], i, list.Count, ++sequence));
        }
        return entries;
    }

    public static string Code(EquipType type, int index, char kind = 'n') =>
        $"{EquipTypes.Prefix(type)}{kind}25{(int)type + 1:00}{index + 1:00000}";

    private static CatalogueEntry Entry(EquipType type, ItemDesign design, int i, int count, long sequence)
    {
        var free = i < 2;
        var rarity = free ? 0 : 1 + i % 3;
        var price = free ? 0 : BasePrice(type) * rarity + 5 * (i % 4);
        var discount = !free && i % 4 == 3;
        var current = discount ? (long)Math.Round(price * 0.7 / 5) * 5 : price;
        var positional = Code(type, i, rarity >= 3 ? 'p' : 'n');
        var code = ReleasedCodes.GetValueOrDefault((type, design.Name)) ?? positional;
        var pieces = design.SuitPieces
            .Select((p, k) => new SuitPiece($"{EquipTypes.Prefix(p.Type)}s25{(int)type + 1:00}{i + 1:00}{k + 1:000}", p))
            .ToArray();
        return new CatalogueEntry(
            // The store lists a collection by document id, so the id keeps the design's place in its type.
            Id: $"equip_{positional}",
            Code: code,
            Design: design,
            Description: Describe(design),
            OriginalPrice: price,
            CurrentPrice: current,
            Rarity: rarity,
            IsDefault: i == 0 && Mandatory.Contains(type),
            IsDiscount: discount,
            IsProduction: !(i == count - 1 && AlphaPreview.Contains(type)),
            Sequence: sequence,
            Routine: RoutineBadge(i, discount),
            Serie: SerieBadge(i),
            Pieces: pieces)
        {
            IsActive = !(type == EquipType.Necklace && i == count - 1),
            IsDeleted = type == EquipType.Wrist && i == count - 1,
        };
    }

    private static BadgeWindow? RoutineBadge(int i, bool discount)
    {
        if (discount) return BadgeCatalogue.Open(BadgeCatalogue.Sale);
        // New arrivals are starters and priced items alike, so the "new" tabs sell as well as give.
        return (i % 6) switch
        {
            0 when i > 0 => BadgeCatalogue.Open(BadgeCatalogue.New),
            1 => BadgeCatalogue.Open(BadgeCatalogue.New),
            2 => BadgeCatalogue.Past(BadgeCatalogue.New),
            4 => BadgeCatalogue.Open(BadgeCatalogue.Hot),
            5 => BadgeCatalogue.Future(BadgeCatalogue.New),
            _ => null,
        };
    }

    private static BadgeWindow? SerieBadge(int i) => (i % 7) switch
    {
        2 => BadgeCatalogue.Open(BadgeCatalogue.Spring),
        4 => BadgeCatalogue.Open(BadgeCatalogue.Starry),
        5 => BadgeCatalogue.Past(BadgeCatalogue.Cozy),
        6 => BadgeCatalogue.Future(BadgeCatalogue.Starry),
        _ => null,
    };

    private static long BasePrice(EquipType type) => type switch
    {
        EquipType.Suit => 220,
        EquipType.Coat or EquipType.Hat or EquipType.Shoes => 60,
        EquipType.Tshirt or EquipType.Trousers or EquipType.Skirt or EquipType.Hair => 45,
        EquipType.Glasses or EquipType.Necklace or EquipType.Wrist => 35,
        _ => 20,
    };

    private static string Describe(ItemDesign d) => d.Type switch
    {
        EquipType.Skin => $"{d.Name}: a body finish that takes any skin tone.",
        EquipType.Hair => $"{d.Name}: a hairstyle you can dye any colour.",
        EquipType.Suit => $"{d.Name}: a matching set of {d.SuitPieces.Count} pieces.",
        EquipType.Eyes or EquipType.Eyebrow or EquipType.Mouth or EquipType.Moustache =>
            $"{d.Name}: pick the colour that suits you.",
        _ => $"{d.Name}, made for your avatar.",
    };
}
