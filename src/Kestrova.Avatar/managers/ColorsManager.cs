using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The avatar's colour choices per equip type and the palettes' defaults; turns colour texts into
/// tints of the avatar's slots. Main thread only.
/// </summary>
public partial class ColorsManager : Singleton<ColorsManager>
{
    /// <summary>Below this squared distance two colours count as the same, so a tint equal to it is skipped.</summary>
    public const float SameColorSqrDistance = 9.99999944e-11f;

    public List<EquipsColorRecord> EquipsColorRecords = new();
    public Dictionary<EquipType, EquipSelectedColorRecord> selectedColorsDict = new();
    public Dictionary<EquipType, EquipSelectedColorRecord> defaultColorsDict = new();

    // Never assigned: transparent black stands for "no colour", which is why it is never applied.
    private readonly Color defaultSlotColor = default;

    public void ColorSelected(EquipSelectedColorRecord equipSelectedColorRecord) =>
        ColorSelected(equipSelectedColorRecord, CurrentEquipType());

    public void ColorSelected(EquipsColorRecord? equipsColorRecord, EquipType equipType) =>
        ColorSelected(ParseEquipsColorRecord2EquipSelectedColorRecord(equipsColorRecord), equipType);

    public void ColorSelected(EquipsColorRecord? equipsColorRecord) =>
        ColorSelected(ParseEquipsColorRecord2EquipSelectedColorRecord(equipsColorRecord), CurrentEquipType());

    public void ColorSelected(EquipSelectedColorRecord equipSelectedColorRecord, EquipType equipType)
    {
        ThreadGuard.AssertMainThread(nameof(ColorSelected));
        selectedColorsDict[equipType] = equipSelectedColorRecord;
        if (SelectedItem(equipType) is { } item) item.SelectedColor = equipSelectedColorRecord;
        UpdateAllColor();
    }

    public EquipSelectedColorRecord ParseEquipsColorRecord2EquipSelectedColorRecord(EquipsColorRecord? equipsColorRecord) =>
        equipsColorRecord == null
            ? new EquipSelectedColorRecord(null, null, null)
            : new EquipSelectedColorRecord(equipsColorRecord.RenderCodeTop, equipsColorRecord.RenderCodeMid, equipsColorRecord.RenderCodeBot);

    public ColorTMB Parse3Color(EquipSelectedColorRecord equipSelectedColorRecord) => new(
        ParseColorCode(equipSelectedColorRecord.ColorTop),
        ParseColorCode(equipSelectedColorRecord.ColorMid),
        ParseColorCode(equipSelectedColorRecord.ColorBottom));

    /// <summary>
    /// A colour code without its "#": absent means white (the art as drawn); a code that does not
    /// parse gives the parser's failure value, transparent black.
    /// </summary>
    public static Color ParseColorCode(string? code)
    {
        if (code == null) return Color.White;
        ColorUtility.TryParseHtmlString("#" + code, out var color);
        return color;
    }

    /// <summary>Palette defaults first, then the choices, so that a choice wins over its palette's default.</summary>
    public void UpdateAllColor()
    {
        ThreadGuard.AssertMainThread(nameof(UpdateAllColor));
        foreach (var (equipType, record) in defaultColorsDict) Tint(record, equipType);
        foreach (var (equipType, chosen) in selectedColorsDict)
        {
            var record = chosen;
            if (SelectedItem(equipType) is { } item)
            {
                if (item.Record?.CanCustomColor == true) item.SelectedColor = chosen;
                else record = new EquipSelectedColorRecord(null, null, null);
            }
            Tint(record, equipType);
        }
    }

    public void ColorCleanByEquipType(EquipType equipType)
    {
        ThreadGuard.AssertMainThread(nameof(ColorCleanByEquipType));
        if (selectedColorsDict.Remove(equipType)) UpdateAllColor();
    }

    public void Clean()
    {
        EquipsColorRecords.Clear();
        selectedColorsDict.Clear();
        defaultColorsDict.Clear();
    }

    private void Tint(EquipSelectedColorRecord record, EquipType equipType)
    {
        var bottom = Parse3Color(record).Bottom;
        if (!Differs(bottom, defaultSlotColor)) return;
        var equipSystem = EquipSystem.GetInstance();
        if (equipSystem == null || equipSystem.IsDestroyed)
            throw new InvalidOperationException("no EquipSystem in the scene to colour the avatar with");
        equipSystem.ChangeColor(bottom.R, bottom.G, bottom.B, bottom.A, equipType);
    }

    private static bool Differs(Color a, Color b) =>
        Vector4.DistanceSquared(a.ToVector4(), b.ToVector4()) >= SameColorSqrDistance;

    private static EquipAssetItemModel? SelectedItem(EquipType equipType)
    {
        var manager = EquipsManager.GetInstance();
        if (manager == null || manager.IsDestroyed) return null;
        return manager.selectedEquipsDict.GetValueOrDefault(equipType);
    }

    private static EquipType CurrentEquipType()
    {
        var manager = EquipsManager.GetInstance();
        return manager == null || manager.IsDestroyed ? default : manager.curEquipType;
    }
}
