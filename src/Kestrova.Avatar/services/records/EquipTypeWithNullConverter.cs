using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The stored form of <see cref="EquipType"/>, wherever one is stored.</summary>
public sealed class EquipTypeWithNullConverter : EnumWithFallbackConverter<EquipType>
{
    protected override EquipType Fallback => EquipType.UnSupport;
}
