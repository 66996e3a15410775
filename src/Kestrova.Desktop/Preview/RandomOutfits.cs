using Kestrova.Content.Scene;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// Random outfits a person could put together in the customisation scene: one item per type, every type
/// that may not be left bare filled, a suit or else a skirt or trousers, and a palette colour for each
/// item that can be recoloured.
/// </summary>
public sealed class RandomOutfits
{
    // Accessories now and then, hair and shoes nearly always: a wall of outfits should look like people.
    private static readonly Dictionary<EquipType, double> Chance = new()
    {
        [EquipType.Hair] = 0.95, [EquipType.Moustache] = 0.12, [EquipType.Hat] = 0.35, [EquipType.Glasses] = 0.3,
        [EquipType.Necklace] = 0.35, [EquipType.Wrist] = 0.3, [EquipType.Coat] = 0.3, [EquipType.Shoes] = 0.95,
    };

    private const double SuitChance = 0.2;

    // An item's own palette most of the time; sometimes another palette of its type (fashion hair colours).
    private const double OwnPaletteChance = 0.7;

    private readonly Dictionary<EquipType, List<EquipsRecord>> byType;
    private readonly List<EquipType> types;
    private readonly HashSet<EquipType> mayBeBare;
    private readonly Dictionary<EquipType, List<EquipsColorSettingRecord>> palettes;
    private readonly Random random;

    public RandomOutfits(PreviewWardrobe wardrobe, SceneConfiguration config, Random random)
    {
        this.random = random;
        byType = wardrobe.Catalogue.Where(r => !string.IsNullOrEmpty(r.ItemCode))
            .GroupBy(r => r.Type).ToDictionary(g => g.Key, g => g.OrderBy(r => r.Sequence).ToList());
        types = PreviewAvatar.Types(config.EquipHooks.Select(h => h.Type));
        mayBeBare = [.. PreviewAvatar.Types(config.EquipTypesCanUnequip)];
        var byCode = wardrobe.Palettes.Where(p => p?.ColorSettingCode != null && p.ColorSettings is { Count: > 0 })
            .GroupBy(p => p.ColorSettingCode!).ToDictionary(g => g.Key, g => g.First());
        palettes = config.ColorPalettes
            .Where(p => byCode.ContainsKey(p.Code))
            .GroupBy(p => Enum.Parse<EquipType>(p.EquipType))
            .ToDictionary(g => g.Key, g => g.Select(p => byCode[p.Code]).ToList());
    }

    public PreviewOutfit Next()
    {
        var items = new List<EquipsRecord>();
        foreach (var type in types)
        {
            if (type is EquipType.Skirt or EquipType.Trousers or EquipType.Suit) continue;
            if (!mayBeBare.Contains(type) || random.NextDouble() < Chance.GetValueOrDefault(type, 0.5)) Take(type, items);
        }
        // Bottoms go last, so a suit's pieces are drawn over the top it replaces, as the opening draws them.
        if (byType.ContainsKey(EquipType.Suit) && random.NextDouble() < SuitChance) Take(EquipType.Suit, items);
        else Take(random.Next(2) == 0 ? EquipType.Skirt : EquipType.Trousers, items);

        var colours = new Dictionary<EquipType, EquipsColorRecord>();
        foreach (var item in items)
            if (item.CanCustomColor && PickColour(item) is { } colour) colours[item.Type] = colour;
        return new PreviewOutfit(items, colours);
    }

    private void Take(EquipType type, List<EquipsRecord> into)
    {
        if (byType.TryGetValue(type, out var list)) into.Add(list[random.Next(list.Count)]);
    }

    private EquipsColorRecord? PickColour(EquipsRecord item)
    {
        if (!palettes.TryGetValue(item.Type, out var candidates)) return null;
        var own = candidates.FirstOrDefault(p => p.ColorSettingCode == item.CustomColorType);
        var palette = own != null && random.NextDouble() < OwnPaletteChance ? own : candidates[random.Next(candidates.Count)];
        var entries = palette.ColorSettings!.Where(c => c != null).ToList();
        return entries.Count == 0 ? null : entries[random.Next(entries.Count)];
    }
}
