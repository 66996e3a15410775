/*
 * Collects a panel's controls into a dictionary keyed by object name and wires them to the panel's
 * virtual handlers. Awake starts the search, which goes through the control kinds one by one and
 * hands each match to AddControl. Subclasses override OnClick and OnValueChanged, tell controls
 * apart by name, and fetch one with GetControl.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Base of every panel: on creation it finds its controls by their objects' names and routes button presses
/// to <see cref="OnClick"/> and toggle changes to <see cref="OnValueChanged"/>.
/// </summary>
public class BasePanel : Component
{
    /// <summary>Kinds of control collected, in this order.</summary>
    private static readonly Type[] ControlKinds = PanelControlKinds.All;

    public bool isRemoveEventBeforeAdd;
    public bool isFindInChildren = true;
    public bool isFindRecursively = true;
    private readonly Dictionary<string, List<Component>> controlsDict = new();

    /// <summary>
    /// An override has to call this base version, or run the search itself, before it uses
    /// GetControl.
    /// </summary>
    protected override void Awake() => FindAllChildrenControl();

    public virtual void ShowSelf() { }

    public virtual void HideSelf() { }

    protected virtual void OnClick(string btnName) { }

    protected virtual void OnValueChanged(string toggleName, bool value) { }

    public Dictionary<string, List<Component>> GetControlsDict() => controlsDict;

    public T? GetControl<T>(string controlName) where T : Component
    {
        if (!controlsDict.TryGetValue(controlName, out var list)) return null;
        // One object can hold several controls, such as a Button and an Image, so the list is
        // searched by type and destroyed entries are passed over.
        foreach (var c in list)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void FindAllChildrenControl()
    {
        if (!isFindInChildren) return;
        foreach (var kind in ControlKinds) FindChildrenControl(kind, isFindRecursively);
    }

    public void FindChildrenControl<T>(bool isRecursive) where T : Component => FindChildrenControl(typeof(T), isRecursive);

    private void FindChildrenControl(Type kind, bool isRecursive)
    {
        if (isRecursive)
        {
            foreach (var c in SceneObject.GetComponentsInChildren<Component>(includeInactive: true))
                if (kind.IsInstanceOfType(c)) AddControl(c);
            return;
        }
        // Looks at direct children only and takes one control of this kind from each.
        foreach (var child in SceneObject.Children)
        {
            var c = child.GetComponent(kind);
            if (c != null) AddControl(c);
        }
    }

    public void AddControl<T>(T control) where T : Component
    {
        // Objects that share a name share one list, and their handlers receive the same name.
        var key = control.SceneObject.Name;
        if (controlsDict.TryGetValue(key, out var list))
        {
            if (!list.Contains(control)) list.Add(control);
        }
        else
        {
            controlsDict[key] = new List<Component> { control };
        }

        if (control is Button button)
        {
            // Listeners are added on each call, even for a control already listed; this flag
            // clears the earlier ones first, including those added elsewhere.
            if (isRemoveEventBeforeAdd) button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClick(key));
        }
        else if (control is Toggle toggle)
        {
            if (isRemoveEventBeforeAdd) toggle.OnValueChanged.RemoveAllListeners();
            toggle.OnValueChanged.AddListener(isOn => OnValueChanged(key, isOn));
        }
    }
}
