namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The two tabs the item types are grouped under; membership is scene configuration.</summary>
public enum EquipCategory
{
    Facial = 0,
    Clothes = 1,
}
