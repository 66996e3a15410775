using Kestrova.Cloud.Documents;

namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>Badge kinds an item button can show; stored by member name in badge records.</summary>
[FirestoreData(ConverterType = typeof(EquipSuperscriptTypeWithNullConverter))]
public enum EquipSuperScriptType
{
    Routine = 0,
    Serie = 1,
    UnSupport = 2,
}
