using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One palette grid: its buttons are its children, made by the scene controller from the colour settings.</summary>
public class ColorButtonsLoader : Component
{
    public ColorButton? colorButton;
    public EquipType equipTypeToColor;
    public ColorSettingsCode colorSettingsCode;
    public ColorButton? curColorButton;

    protected override void Start() => InitialColorButtonOutLine();

    /// <summary>
    /// Makes one button per entry of this loader's palette, found by code among <paramref name="palettes"/>
    /// (the "equips_colors" settings), records each entry with the colours, and keeps the first entry
    /// flagged default as the type's default. A palette the settings do not hold gets no buttons.
    /// <paramref name="buttonInstantiated"/> receives each button's clickable control, for the panel to register.
    /// </summary>
    public List<ColorButton> InstantiateColorButtons(IEnumerable<EquipsColorSettingRecord>? palettes, Action<Button?>? buttonInstantiated = null)
    {
        ThreadGuard.AssertMainThread(nameof(InstantiateColorButtons));
        var made = new List<ColorButton>();
        var code = colorSettingsCode.ToString();
        var palette = palettes?.FirstOrDefault(p => p?.ColorSettingCode == code);
        if (palette?.ColorSettings == null) return made;
        var template = colorButton ?? throw new InvalidOperationException(
            $"colour loader \"{Name}\" has no colorButton template to make its {code} buttons from");

        var colors = ColorsManager.GetInstance();
        foreach (var record in palette.ColorSettings)
        {
            if (record == null) continue;
            colors.EquipsColorRecords.Add(record);
            var button = SceneObject.Instantiate(template, SceneObject);
            // The template is often kept switched off in the scene; its copies are meant to be seen.
            button.SceneObject.SetActive(true);
            button.equipsColorRecord = record;
            button.Initialize();
            button.SceneObject.Name = code + record.UICodeTop + record.UICodeMid + record.UICodeBot;
            button.EquipTypeToColor = equipTypeToColor;
            buttonInstantiated?.Invoke(button.GetComponent<Button>());
            if (record.IsDefault && !colors.defaultColorsDict.ContainsKey(equipTypeToColor))
                colors.defaultColorsDict[equipTypeToColor] = colors.ParseEquipsColorRecord2EquipSelectedColorRecord(record);
            made.Add(button);
        }
        return made;
    }

    /// <summary>Outlines the first button whose entry is the avatar's current choice for the palette's type.</summary>
    public void InitialColorButtonOutLine()
    {
        var colors = ColorsManager.GetInstance();
        var chosen = colors.selectedColorsDict.TryGetValue(equipTypeToColor, out var record)
            ? record
            : new EquipSelectedColorRecord(null, null, null);
        foreach (var child in SceneObject.Children)
        {
            var button = child.GetComponent<ColorButton>();
            if (button?.equipsColorRecord == null) continue;
            if (colors.ParseEquipsColorRecord2EquipSelectedColorRecord(button.equipsColorRecord) != chosen) continue;
            ToggleColorButtonOutline(button);
            return;
        }
    }

    public void ToggleColorButtonOutline(ColorButton colorButton)
    {
        ArgumentNullException.ThrowIfNull(colorButton);
        if (curColorButton is { IsDestroyed: false } current) current.ToggleOutline(false);
        colorButton.ToggleOutline(true);
        curColorButton = colorButton;
    }

    public void Clean()
    {
        foreach (var child in SceneObject.Children.ToArray()) SceneObject.Destroy(child);
        curColorButton = null;
    }
}
