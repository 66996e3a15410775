using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One palette entry as a button: a swatch in the entry's UI colours and an outline when chosen.</summary>
public class ColorButton : Component
{
    /// <summary>The highlight shown while this entry is the chosen one.</summary>
    public SceneObject? Outline;

    public EquipType EquipTypeToColor;
    public EquipsColorRecord? equipsColorRecord;
    public string? ColorCode;
    public Color UIColorTop = Color.White;
    public Color UIColorMid = Color.White;
    public Color UIColorBot = Color.White;

    /// <summary>Runs again on the first frame, for buttons whose entry was set after they were made.</summary>
    protected override void Start() => Initialize();

    /// <summary>
    /// Reads the entry's colours and paints the swatch. A button without an entry (the template) keeps
    /// its authored look.
    /// </summary>
    public void Initialize()
    {
        var record = equipsColorRecord;
        if (record == null) return;
        ColorCode = record.ColorCode;
        UIColorTop = ColorsManager.ParseColorCode(record.UICodeTop);
        UIColorMid = ColorsManager.ParseColorCode(record.UICodeMid);
        UIColorBot = ColorsManager.ParseColorCode(record.UICodeBot);
        // The outline keeps its own colour: painted like the swatch it would vanish into it.
        var outlineImages = Outline?.GetComponentsInChildren<Image>(includeInactive: true) ?? [];
        foreach (var image in GetComponentsInChildren<Image>())
            if (image.IsActiveAndEnabled && !outlineImages.Contains(image)) image.Color = UIColorBot;
    }

    public void ToggleOutline(bool value)
    {
        if (Outline is { IsDestroyed: false } outline) outline.SetActive(value);
    }
}
