namespace Kestrova.Engine.UI;

/// <summary>
/// Base of the controls a person can use. It tints its target graphic by state (normal, pressed,
/// disabled) on top of the graphic's own colour, and is usable only when <see cref="Interactable"/>
/// and every <see cref="CanvasGroup"/> above allows it.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private ColorBlock colors = ColorBlock.Default;
    private bool pressed;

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
        return pressed ? colors.Pressed : colors.Normal;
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
    protected override void OnCloned(Component template) => pressed = false;

    protected override void OnDisable()
    {
        pressed = false;
        SetMeshDirty();
    }
}
