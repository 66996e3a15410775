namespace Kestrova.Engine.UI;

/// <summary>
/// Base of the controls a person can use. It tints its target graphic by state (normal, under the
/// pointer, with the keyboard focus, pressed, disabled) on top of the graphic's own colour, and is usable
/// only when <see cref="Interactable"/> and every <see cref="CanvasGroup"/> above allows it.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private ColorBlock colors = ColorBlock.Default;
    private bool pressed;
    private bool hovered;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable == value) return; interactable = value; SetMeshDirty(); }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic.TintedBy == this) targetGraphic.TintedBy = null;
            targetGraphic = value;
            if (value != null) value.TintedBy = this;
            SetMeshDirty();
        }
    }

    public ColorBlock Colors { get => colors; set { colors = value; SetMeshDirty(); } }

    public bool IsPressed => pressed;

    /// <summary>The pointer rests on it.</summary>
    public bool IsHovered => hovered;

    /// <summary>It has the keyboard focus (Tab moves it, Enter and Space press it).</summary>
    public bool HasFocus => EventSystem.Selected == SceneObject;

    internal void SetHovered(bool value)
    {
        if (hovered == value) return;
        hovered = value;
        SetMeshDirty();
    }

    /// <summary>The focus came or went: the tint follows.</summary>
    internal void FocusChanged() => SetMeshDirty();

    protected override void Awake()
    {
        base.Awake();
        if (targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    /// <summary>Whether a person can use it now: enabled, active, interactable, not locked by a canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    internal virtual Color TintFor(Graphic graphic)
    {
        if (graphic != targetGraphic) return Color.White;
        if (!IsInteractable()) return colors.Disabled;
        if (pressed) return colors.Pressed;
        if (HasFocus) return colors.Focused;
        return hovered ? colors.Highlighted : colors.Normal;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        SetMeshDirty();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!pressed) return;
        pressed = false;
        SetMeshDirty();
    }

    protected override void OnEnable() => SetMeshDirty();

    /// <summary>A copy of a control starts released, whatever the template's state was.</summary>
    protected override void OnCloned(Component template)
    {
        pressed = false;
        hovered = false;
    }

    protected override void OnDisable()
    {
        pressed = false;
        hovered = false;
        SetMeshDirty();
    }
}
