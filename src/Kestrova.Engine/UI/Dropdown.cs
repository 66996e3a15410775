/*
 * Keeps a list of option texts and the index of the chosen one, and mirrors that choice into an
 * optional caption label. Opening builds two temporary objects under the canvas, a full-size
 * blocker and a list with one button per option; closing destroys both. Value changes go through
 * Set, which clamps, refreshes the caption and, if asked, raises the event; ClearOptions alone
 * resets the index directly, without an event.
 */
using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>. A click opens a list of them under the control, on top of the
/// canvas, with a transparent blocker behind that closes it; picking an item sets <see cref="Value"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private List<string> options = new();
    private int value;
    private TextLabel? captionText;
    /// <summary>
    /// Non-null only between Show and Hide. Both objects are children of the canvas, not of this
    /// control, so this class has to destroy them itself.
    /// </summary>
    private SceneObject? list;
    private SceneObject? blocker;

    public UIEvent<int> OnValueChanged { get; private set; } = new();

    public TextLabel? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }

    public IReadOnlyList<string> Options => options;

    /// <summary>Colour of the open list's rows; the row of the current value is drawn in <see cref="SelectedItemColor"/>.</summary>
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.88f, 0.9f, 1f);
    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>
    /// Checks the object's state as well as the reference, so a list destroyed by other code counts
    /// as closed and Show can build a new one.
    /// </summary>
    public bool IsExpanded => list is { IsDestroying: false, IsDestroyed: false };

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> more)
    {
        options.AddRange(more ?? throw new ArgumentNullException(nameof(more)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. With none, any request is stored as 0,
        // so options have to be added before an index is chosen.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        // An unchanged index raises no event, but the caption is still rewritten because the text
        // at that index may be new.
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.Text = options.Count == 0 ? "" : options[Math.Clamp(value, 0, options.Count - 1)];
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var root = RectTransform.Canvas?.RectTransform;
        if (root == null) return;

        // The blocker is created before the list so that it is the earlier sibling: the list then
        // wins the raycast over its rows, and clicks elsewhere fall to the blocker. Its clear
        // image still takes hits, since a graphic's hit test ignores colour.
        blocker = new SceneObject("Blocker", root.SceneObject);
        var blockerRect = blocker.AddComponent<RectTransform>();
        blockerRect.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        list = new SceneObject("Dropdown List", root.SceneObject);
        var listRect = list.AddComponent<RectTransform>();
        list.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.97f);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Padding = Padding.Uniform(4);
        // Rows keep the preferred height set on each of them instead of being stretched; the
        // fitter then derives the list's height from their sum, which is why SizeDelta.Y can start
        // at 0.
        layout.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The list hangs from the control's lower-left corner, as wide as the control.
        var corners = RectTransform.GetWorldCorners();
        // The corners are in world space while the list is placed under the canvas root, so they
        // are mapped into the root's space; width and row height then come out in canvas units
        // even on a scaled canvas.
        Matrix3x2.Invert(root.WorldMatrix, out var toRoot);
        var bottomLeft = Vector2.Transform(corners[0], toRoot);
        var bottomRight = Vector2.Transform(corners[3], toRoot);
        var topLeft = Vector2.Transform(corners[1], toRoot);
        listRect.AnchorMin = listRect.AnchorMax = new Vector2(0.5f);
        listRect.Pivot = new Vector2(0, 1);
        listRect.AnchoredPosition = bottomLeft;
        listRect.SizeDelta = new Vector2(bottomRight.X - bottomLeft.X, 0);
        float rowHeight = MathF.Max(1, topLeft.Y - bottomLeft.Y);

        // Without a caption the text size follows the control: a row 40 units high gives 18, and a
        // left inset of 10.8.
        float fontSize = captionText?.FontSize ?? rowHeight * 0.45f;
        for (int i = 0; i < options.Count; i++)
        {
            // The click handler needs its own copy: a lambda capturing i would see the loop's
            // final value, options.Count, for every row.
            int index = i;
            var item = new SceneObject($"Item {i}: {options[i]}", list);
            item.AddComponent<RectTransform>();
            item.AddComponent<Image>().Color = i == value ? SelectedItemColor : ItemColor;
            item.AddComponent<LayoutElement>().PreferredHeight = rowHeight;
            item.AddComponent<Button>().OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new SceneObject("Item Label", item).AddComponent<TextLabel>();
            label.RectTransform.Stretch();
            label.RectTransform.OffsetMin = new Vector2(fontSize * 0.6f, 0);
            label.Text = options[i];
            label.FontSize = fontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Wrap = false;
        }
    }

    /// <summary>
    /// Can be called when nothing is open; clearing both references makes a second call do nothing.
    /// </summary>
    public void Hide()
    {
        if (list != null) SceneObject.Destroy(list);
        if (blocker != null) SceneObject.Destroy(blocker);
        list = blocker = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling the control does not reach objects parented to the canvas, so an open list
        // would otherwise stay on screen.
        Hide();
    }

    protected override void OnCloned(Component template)
    {
        base.OnCloned(template);
        // Only forgets the references, destroying nothing, so a clone starts closed and its Hide
        // cannot remove a list opened by another dropdown.
        list = blocker = null;
    }
}
