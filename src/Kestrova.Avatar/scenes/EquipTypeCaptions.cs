using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The name a person reads for each type: on its tab, and what the item search matches.</summary>
public static class EquipTypeCaptions
{
    private static readonly Dictionary<EquipType, string> Captions = new()
    {
        [EquipType.Eyebrow] = "Brows",
        [EquipType.Tshirt] = "T-shirt",
        [EquipType.Moustache] = "Tache",
        [EquipType.Necklace] = "Necklace",
    };

    public static string Of(EquipType type) => Captions.GetValueOrDefault(type, type.ToString());
}
