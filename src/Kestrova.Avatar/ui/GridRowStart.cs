using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Keeps a grid's side padding such that a full row sits centred, while the grid itself aligns its cards to the
/// left: a short grid (two cards after a filter) then starts at the left edge where a full one does.
/// </summary>
public sealed class GridRowStart : Component
{
    /// <summary>The least space either side of a full row.</summary>
    public float MinSidePadding;

    private GridLayoutGroup? grid;
    private float laidOutFor = float.NaN;

    protected override void Awake() => grid = SceneObject.GetComponent<GridLayoutGroup>();

    // Before the grid is first laid out when it shows, and before each frame's layout after that (a resize):
    // a padding changed after the layout would move the cards under a finger already on its way to them.
    protected override void OnEnable() => Centre();

    protected override void Update() => Centre();

    private void Centre()
    {
        if (grid == null || SceneObject.GetComponent<RectTransform>() is not { } rt) return;
        var width = rt.Width;
        if (width == laidOutFor) return;
        laidOutFor = width;
        int columns = Math.Max(1, grid.ConstraintCount);
        var row = columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X;
        var side = MathF.Max(MinSidePadding, (width - row) / 2);
        var p = grid.Padding;
        grid.Padding = p with { Left = side, Right = side };
    }
}
