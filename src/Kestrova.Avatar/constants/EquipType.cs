using Kestrova.Cloud.Documents;

namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The avatar's slots. Member names are the stored text form and the asset-store labels, so they
/// must never be renamed; the numbers are in-memory keys only.
/// </summary>
[FirestoreData(ConverterType = typeof(EquipTypeWithNullConverter))]
public enum EquipType
{
    Skin = 0,
    Face = 1,
    Hair = 2,
    Eyes = 3,
    Eyebrow = 4,
    Nose = 5,
    Mouth = 6,
    Ears = 7,
    Moustache = 8,
    Hat = 9,
    Glasses = 10,
    Necklace = 11,
    Wrist = 12,
    Tshirt = 13,
    Coat = 14,
    Trousers = 15,
    Skirt = 16,
    Shoes = 17,
    Suit = 18,

    /// <summary>A stored type text that names no slot; never worn.</summary>
    UnSupport = 19,
}
