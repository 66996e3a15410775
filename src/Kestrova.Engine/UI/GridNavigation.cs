namespace Kestrova.Engine.UI;

/// <summary>
/// Makes the controls laid out under this object (a grid of cards, a row of swatches) one stop on the Tab
/// path, and lets the arrow keys move the focus among them: Left and Right step through them in order, so
/// a row's end runs on into the next row; Up and Down keep the column. An arrow pressed while the focus is
/// elsewhere brings it to the shown grid, on the control it last had there or the first one in view. A
/// scroll view around the grid follows the focus.
/// </summary>
public sealed class GridNavigation : UIBehaviour
{
    private static readonly List<GridNavigation> Shown = [];

    static GridNavigation() => LifetimeRegistry.Register(typeof(GridNavigation), Reset, ResetOrder.Engine);

    private SceneObject? last;

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    internal static void Reset() => Shown.Clear();

    /// <summary>The grid <paramref name="control"/> is a cell of, if any.</summary>
    public static GridNavigation? Of(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        return control.SceneObject.Parent?.GetComponent<GridNavigation>() is { IsActiveAndEnabled: true } grid ? grid : null;
    }

    /// <summary>Its usable cells in layout order, whether scrolled into view or not.</summary>
    public IReadOnlyList<Selectable> Cells()
    {
        var cells = new List<Selectable>();
        foreach (var child in SceneObject.Children)
            if (child.ActiveInHierarchy && !child.IsDestroyed && child.GetComponent<Selectable>() is { } s && s.IsInteractable()) cells.Add(s);
        return cells;
    }

    /// <summary>Where Tab enters the grid: the focused cell, else the one focused last if in view, else the first in view.</summary>
    internal Selectable? TabStop(Selectable? focused)
    {
        var cells = Cells();
        if (focused != null && cells.Contains(focused)) return focused;
        if (last != null && cells.FirstOrDefault(c => c.SceneObject == last) is { } before && KeyboardNavigation.IsReachable(before)) return before;
        return cells.FirstOrDefault(KeyboardNavigation.IsReachable);
    }

    internal void Remember(SceneObject cell) => last = cell;

    /// <summary>An arrow key: moves the focus within the grid that has it, or brings it to the shown grid. False when no grid is shown.</summary>
    internal static bool Handle(Key arrow)
    {
        var focused = EventSystem.Selected?.GetComponent<Selectable>();
        var grid = focused == null ? null : Of(focused);
        if (grid == null || !grid.IsShown())
        {
            var entered = Shown.Where(g => !g.IsDestroyed && g.IsActiveAndEnabled && g.IsShown())
                .OrderBy(g => KeyboardNavigation.ReadingKey(g.RectTransform.ScreenRect))
                .FirstOrDefault();
            if (entered?.TabStop(null) is not { } stop) return false;
            KeyboardNavigation.Focus(stop);
            return true;
        }
        var cells = grid.Cells();
        int at = cells.ToList().IndexOf(focused!);
        if (at < 0) return false;
        int next = Step(at, cells.Count, Columns(cells), arrow);
        KeyboardNavigation.Focus(cells[next]);
        return true;
    }

    /// <summary>The cell an arrow leads to from cell <paramref name="at"/> of <paramref name="count"/>, in rows of <paramref name="columns"/>.</summary>
    public static int Step(int at, int count, int columns, Key arrow)
    {
        columns = Math.Max(1, columns);
        int lastRowStart = (count - 1) / columns * columns;
        return arrow switch
        {
            Key.Left => Math.Max(0, at - 1),
            Key.Right => Math.Min(count - 1, at + 1),
            Key.Up => at - columns >= 0 ? at - columns : at,
            // Into a shorter last row: its last cell, so Down always reaches the end.
            Key.Down => at + columns < count ? at + columns : at < lastRowStart ? count - 1 : at,
            _ => at,
        };
    }

    /// <summary>Cells in the first row, as laid out on screen.</summary>
    private static int Columns(IReadOnlyList<Selectable> cells)
    {
        if (cells.Count == 0) return 1;
        float top = ((RectTransform)cells[0].SceneObject.Transform).ScreenRect.Y;
        int n = 0;
        while (n < cells.Count && MathF.Abs(((RectTransform)cells[n].SceneObject.Transform).ScreenRect.Y - top) < 1) n++;
        return Math.Max(1, n);
    }

    /// <summary>On screen and not covered: some cell can be reached where it is.</summary>
    private bool IsShown() => Cells().Any(KeyboardNavigation.IsReachable);
}
