/*
 * Gathers the item lists of the art classes into one lookup by equipment type, so a caller can
 * reach each family without knowing its class.
 */
using Kestrova.Content.Catalogue;

namespace Kestrova.Content.Art;

/// <summary>Every item family of the pack, by type, in catalogue order.</summary>
public static class DemoArt
{
    /// <summary>
    /// Calls each Items method anew and builds a new dictionary on every call, so keep the result
    /// if it is needed often. The index initialisers set rather than add: a type listed twice would
    /// keep the later family without an error.
    /// </summary>
    public static IReadOnlyDictionary<EquipType, IReadOnlyList<ItemDesign>> ByType() =>
        new Dictionary<EquipType, IReadOnlyList<ItemDesign>>
        {
            [EquipType.Skin] = SkinArt.Items(),
            [EquipType.Face] = FaceArt.Items(),
            [EquipType.Hair] = HairArt.Items(),
            [EquipType.Eyes] = EyesArt.Items(),
            [EquipType.Eyebrow] = EyebrowArt.Items(),
            [EquipType.Nose] = NoseArt.Items(),
            [EquipType.Mouth] = MouthArt.Items(),
            [EquipType.Ears] = EarsArt.Items(),
            [EquipType.Moustache] = MoustacheArt.Items(),
            [EquipType.Hat] = HatArt.Items(),
            [EquipType.Glasses] = GlassesArt.Items(),
            [EquipType.Necklace] = NecklaceArt.Items(),
            [EquipType.Wrist] = WristArt.Items(),
            [EquipType.Tshirt] = TshirtArt.Items(),
            [EquipType.Coat] = CoatArt.Items(),
            [EquipType.Trousers] = TrousersArt.Items(),
            [EquipType.Skirt] = SkirtArt.Items(),
            [EquipType.Shoes] = ShoesArt.Items(),
            [EquipType.Suit] = SuitArt.Items(),
        };
}
