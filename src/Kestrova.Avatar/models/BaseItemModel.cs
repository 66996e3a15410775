using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>What every on-screen item knows about itself, whatever list it sits in.</summary>
public abstract class BaseItemModel
{
    public EquipType EquipType { get; set; }
    public string? ItemCode { get; set; }

    /// <summary>Recoloured since the screen was opened, so the save must send the new colours.</summary>
    public bool IsColorChanged { get; set; }

    public EquipSelectedColorRecord SelectedColor { get; set; }

    /// <summary>Price in stars.</summary>
    public long ActualPrice { get; set; }

    /// <summary>The owned copy through which the avatar wears the item; empty when it is not worn.</summary>
    public string? EquipCollectionId { get; set; }

    public bool IsDefault { get; set; }
    public bool IsFree { get; set; }
    public bool IsOwned { get; set; }
    public bool IsEquipped { get; set; }
    public bool IsDiscount { get; set; }
    public Sprite? VisualSprite { get; set; }
    public string? SkinType { get; set; }

    public bool DisplayLeftSuperscript { get; set; }
    public Sprite? LeftSuperscriptSprite { get; set; }
    public bool DisplayRightSuperscript { get; set; }
    public Sprite? RightSuperscriptSprite { get; set; }
}
