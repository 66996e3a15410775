using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>The owned-only filter: one toggle, "TogFilter", that hides the items not owned.</summary>
public class CustomPanel : BasePanel
{
    public Toggle? togFilter;

    // Only the filter's own row: the item grids elsewhere in the sheet have toggles of their own.
    public CustomPanel() => isFindRecursively = false;

    protected override void Start() => togFilter = GetControl<Toggle>("TogFilter");

    protected override void OnValueChanged(string toggleName, bool value)
    {
        if (toggleName != "TogFilter") return;
        if (EquipsManager.GetInstance() is { IsDestroyed: false } equips) equips.IsShowOwnedOnly = value;
        EventBus.Send(new TogFilterClickedEvent(value));
    }
}
