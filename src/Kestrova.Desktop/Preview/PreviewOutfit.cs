using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Preview;

/// <summary>One outfit: the catalogue items to wear, in drawing order, and a palette colour for each recolourable type.</summary>
public sealed record PreviewOutfit(IReadOnlyList<EquipsRecord> Items, IReadOnlyDictionary<EquipType, EquipsColorRecord> Colours);
