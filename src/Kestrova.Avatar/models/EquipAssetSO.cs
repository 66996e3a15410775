using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Authored description of how one item is drawn, delivered by the remote asset store. The lower-case
/// field names are those of the authored data and are kept as they are.
/// </summary>
public class EquipAssetSO
{
    /// <summary>
    /// The item code it was loaded by: load handles are released by this name and the skeleton's
    /// attachment cache is keyed on it, so it must match the address.
    /// </summary>
    public string name = "";

    public EquipType equipType;
    public Sprite? visualSprite;

    /// <summary>Pictures the skeleton assembly turns into attachments, matched by position.</summary>
    public List<Sprite> sprites = [];

    /// <summary>Only read for suits: the pieces worn in the suit's place.</summary>
    public List<EquipAssetSO> SuitEquipAssets = [];

    public string skinType = "";

    public override string ToString() => name;
}
