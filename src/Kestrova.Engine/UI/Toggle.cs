namespace Kestrova.Engine.UI;

/// <summary>
/// An on/off control. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others off,
/// and the group may forbid turning the last one off. <see cref="OnValueChanged"/> is raised only when the
/// state really changes.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? checkmark;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on (a tick, a highlight).</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            if (checkmark != null && checkmark.TintedBy == this) checkmark.TintedBy = null;
            checkmark = value;
            if (value != null) value.TintedBy = this;
            SetMeshDirty();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (value != null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (isOn) value.NotifyToggleOn(this, notify: true);
            }
        }
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/> (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>What a click does.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        bool before = isOn;
        isOn = value;
        if (group != null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        SetMeshDirty();
        if (before != isOn && notify) OnValueChanged.Invoke(isOn);
    }

    internal override Color TintFor(Graphic graphic) =>
        graphic == checkmark && graphic != TargetGraphic ? (isOn ? Color.White : Color.Clear) : base.TintFor(graphic);

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }
}
