/*
 * Holds plain size values that LayoutUtility reads through ILayoutElement, plus a flag that
 * LayoutGroup checks when collecting children; setters, enabling and disabling mark the layout
 * dirty.
 */
namespace Kestrova.Engine.UI;

/// <summary>Overrides the sizes a rectangle reports to layout groups, or takes it out of their layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement
{
    private bool ignoreLayout;
    /// <summary>
    /// Negative means not set: LayoutUtility.Pick skips it and lets another element decide, while 0
    /// is a real override.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; SetLayoutDirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; SetLayoutDirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; SetLayoutDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; SetLayoutDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; SetLayoutDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; SetLayoutDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; SetLayoutDirty(); } }
    /// <summary>
    /// Outranks LayoutGroup's 0, so 50 set here beats a group's 200 on the same object.
    /// </summary>
    public int LayoutPriority => 1;

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();
}
