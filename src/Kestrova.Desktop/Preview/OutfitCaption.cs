using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Preview;

/// <summary>Names an outfit's items for a caption: garments first when space is short, read from head to toe.</summary>
public static class OutfitCaption
{
    public const string Separator = " · ";

    // What catches the eye first; the face's own features (skin, eyes, nose...) are not named.
    private static readonly EquipType[] Noticed =
    [
        EquipType.Suit, EquipType.Coat, EquipType.Tshirt, EquipType.Skirt, EquipType.Trousers, EquipType.Hair,
        EquipType.Hat, EquipType.Shoes, EquipType.Glasses, EquipType.Necklace, EquipType.Wrist, EquipType.Moustache,
    ];

    private static readonly EquipType[] HeadToToe =
    [
        EquipType.Hat, EquipType.Hair, EquipType.Glasses, EquipType.Moustache, EquipType.Necklace, EquipType.Suit,
        EquipType.Tshirt, EquipType.Coat, EquipType.Wrist, EquipType.Skirt, EquipType.Trousers, EquipType.Shoes,
    ];

    public static string Describe(IEnumerable<EquipsRecord> worn, int max = int.MaxValue) =>
        string.Join(Separator, worn
            .Where(r => Array.IndexOf(Noticed, r.Type) >= 0)
            .OrderBy(r => Array.IndexOf(Noticed, r.Type))
            .Take(max)
            .OrderBy(r => Array.IndexOf(HeadToToe, r.Type))
            .Select(r => string.IsNullOrWhiteSpace(r.DisplayName) ? r.ItemCode : r.DisplayName));
}
