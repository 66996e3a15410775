using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The stored form of <see cref="EquipSuperScriptType"/>, wherever one is stored.</summary>
public sealed class EquipSuperscriptTypeWithNullConverter : EnumWithFallbackConverter<EquipSuperScriptType>
{
    protected override EquipSuperScriptType Fallback => EquipSuperScriptType.UnSupport;
}
