using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One row of the randomised default outfit table.</summary>
public class RandomDefaultAssetModel
{
    public EquipType EquipType { get; set; }
    public string? ItemCode { get; set; }

    /// <summary>A palette colour code, or empty when the piece keeps its own colours.</summary>
    public string? ColorCode { get; set; }
}
