/*
 * Checks where the layout groups, the grid and the content fitter put their children and how they
 * size them. Sized makes children with set preferred sizes, and FromTopLeft turns world corners
 * into a rectangle that can be compared with hand-worked numbers. The tests run no frame of their
 * own: they read rectangles straight after building the tree, so they also rely on layout being up
 * to date when it is read.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class LayoutGroupTests : UITest
{
    /// <summary>Rectangle of a child in its parent's space measured from the parent's top-left corner, Y down.</summary>
    private static Rect FromTopLeft(RectTransform child)
    {
        // The child needs a RectTransform as parent; the cast or the next line throws otherwise.
        var parent = (RectTransform)child.Parent!;
        var p = parent.Rect;
        var corners = child.GetWorldCorners();
        // Going back through the parent's world matrix takes out canvas scale and position, so
        // results are in layout units rather than pixels.
        Matrix3x2.Invert(parent.WorldMatrix, out var inverse);
        // Corner 1 is the top left and corner 3 the bottom right, in a space where Y points up;
        // hence the vertical distance is taken down from the top edge.
        var topLeft = Vector2.Transform(corners[1], inverse);
        var bottomRight = Vector2.Transform(corners[3], inverse);
        // Rounding to two decimals removes float noise, so the tests can compare whole rectangles
        // for equality.
        return new Rect(MathF.Round(topLeft.X - p.XMin, 2), MathF.Round(p.YMax - topLeft.Y, 2),
            MathF.Round(bottomRight.X - topLeft.X, 2), MathF.Round(topLeft.Y - bottomRight.Y, 2));
    }

    private static RectTransform Sized(string name, SceneObject parent, float preferredWidth, float preferredHeight, float flexibleWidth = -1)
    {
        var rt = MakeRect(name, parent, Vector2.Zero, new Vector2(preferredWidth, preferredHeight));
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexibleWidth;
        return rt;
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_and_spacing()
    {
        var canvas = MakeCanvas();
        var box = MakeRect("Box", canvas.SceneObject, Vector2.Zero, new Vector2(500, 1000));
        var group = box.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top, bottom: A starts at (10, 30), and its width is 500 -
        // 10 - 20 = 470.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        // Without this the 805 units of spare height could be shared out, and the children would
        // not stay at 50 and 70.
        group.ChildForceExpandHeight = false;
        var a = Sized("A", box.SceneObject, 100, 50);
        var b = Sized("B", box.SceneObject, 100, 70);

        Assert.Equal(new Rect(10, 30, 470, 50), FromTopLeft(a));
        Assert.Equal(new Rect(10, 85, 470, 70), FromTopLeft(b));
        Assert.Equal(30 + 50 + 5 + 70 + 40, LayoutUtility.GetPreferredHeight(box));
    }

    [Fact]
    public void Horizontal_group_gives_spare_width_to_flexible_children()
    {
        var canvas = MakeCanvas();
        var box = MakeRect("Box", canvas.SceneObject, Vector2.Zero, new Vector2(1000, 100));
        var group = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var fixedOne = Sized("Fixed", box.SceneObject, 200, 100, flexibleWidth: 0);
        var grow1 = Sized("Grow1", box.SceneObject, 100, 100, flexibleWidth: 1);
        var grow3 = Sized("Grow3", box.SceneObject, 100, 100, flexibleWidth: 3);

        // 1000 - 20 spacing - 400 preferred = 580 spare, shared 1:3.
        Assert.Equal(200, FromTopLeft(fixedOne).Width);
        Assert.Equal(100 + 145, FromTopLeft(grow1).Width);
        Assert.Equal(100 + 435, FromTopLeft(grow3).Width);
        Assert.Equal(210 + 245 + 10, FromTopLeft(grow3).X);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 350, 40)]
    [InlineData(TextAnchor.LowerRight, 700, 80)]
    public void Children_that_keep_their_size_sit_by_the_alignment(TextAnchor alignment, float x, float y)
    {
        var canvas = MakeCanvas();
        var box = MakeRect("Box", canvas.SceneObject, Vector2.Zero, new Vector2(1000, 100));
        var group = box.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        // The two children take 300 of 1000 in width and 20 of 100 in height. The spare 700 by 80
        // goes wholly before A for LowerRight, half of it, 350 by 40, for MiddleCenter and none
        // for UpperLeft.
        group.ChildAlignment = alignment;
        var a = MakeRect("A", box.SceneObject, Vector2.Zero, new Vector2(100, 20));
        MakeRect("B", box.SceneObject, Vector2.Zero, new Vector2(200, 20));
        Assert.Equal(new Rect(x, y, 100, 20), FromTopLeft(a));
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_a_fitter_takes_its_height()
    {
        var canvas = MakeCanvas();
        var box = MakeRect("Box", canvas.SceneObject, Vector2.Zero, new Vector2(350, 10));
        var grid = box.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        box.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // A fourth column would need 4 * 100 + 3 * 10 = 430, so seven cells make rows of 3, 3 and
        // 1.
        var cells = Enumerable.Range(0, 7).Select(i => MakeRect($"C{i}", box.SceneObject, Vector2.Zero, Vector2.One)).ToArray();

        // Three 100-wide cells with 10 between fit into 350.
        Assert.Equal(new Rect(0, 0, 100, 50), FromTopLeft(cells[0]));
        Assert.Equal(new Rect(220, 0, 100, 50), FromTopLeft(cells[2]));
        Assert.Equal(new Rect(0, 70, 100, 50), FromTopLeft(cells[3]));
        Assert.Equal(new Rect(0, 140, 100, 50), FromTopLeft(cells[6]));
        // The fitter replaces the starting height of 10 with 190 for three rows and two gaps.
        Assert.Equal(50 * 3 + 20 * 2, box.Rect.Height);
    }

    [Fact]
    public void Fixed_column_grid_ignores_width_and_inactive_children()
    {
        var canvas = MakeCanvas();
        var box = MakeRect("Box", canvas.SceneObject, Vector2.Zero, new Vector2(1000, 1000));
        var grid = box.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // A width of 1000 could hold ten cells, so having a second row at all shows that the fixed
        // count wins.
        grid.ConstraintCount = 2;
        var cells = Enumerable.Range(0, 4).Select(i => MakeRect($"C{i}", box.SceneObject, Vector2.Zero, Vector2.One)).ToArray();
        // The hidden cell leaves no gap: C2 moves up to the second column of the first row and C3
        // starts the next row.
        cells[1].SceneObject.SetActive(false);
        Assert.Equal(new Rect(100, 0, 100, 100), FromTopLeft(cells[2]));
        Assert.Equal(new Rect(0, 100, 100, 100), FromTopLeft(cells[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.ConstraintCount = 0);
    }

    [Fact]
    public void Fitter_sizes_a_label_to_its_text_and_a_row_to_its_labels()
    {
        var canvas = MakeCanvas();
        var row = MakeRect("Row", canvas.SceneObject, Vector2.Zero, Vector2.Zero);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.Uniform(10);
        group.Spacing = 20;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var fitter = row.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;
        var short1 = UIFactory.Text("Short", row.SceneObject, "Hi", 40);
        var long1 = UIFactory.Text("Long", row.SceneObject, "A longer caption", 40);

        // An infinite width rules out wrapping, so this is the size of the text on a single line.
        var shortSize = short1.Measure(float.PositiveInfinity);
        var longSize = long1.Measure(float.PositiveInfinity);
        Assert.True(longSize.X > shortSize.X * 3);
        Assert.Equal(10 + shortSize.X + 20 + longSize.X + 10, row.Rect.Width, 3);
        Assert.Equal(10 + longSize.Y + 10, row.Rect.Height, 3);
        Assert.Equal(shortSize.X, short1.RectTransform.Rect.Width, 3);
    }

    [Fact]
    public void Wrapped_text_asks_for_the_height_its_lines_take_at_the_final_width()
    {
        var canvas = MakeCanvas();
        var column = MakeRect("Column", canvas.SceneObject, Vector2.Zero, new Vector2(400, 0));
        column.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UIFactory.Text("Label", column.SceneObject, "one two three four five six seven eight nine ten", 40);

        float oneLine = label.Measure(float.PositiveInfinity).Y;
        // More than 2.5 lines proves that the text really wrapped; otherwise the next assertion
        // could hold for a single line too.
        Assert.True(column.Rect.Height > oneLine * 2.5f);
        // Height depends on width here, so the width must be settled at 400 before the height is
        // asked for.
        Assert.Equal(label.Measure(400).Y, column.Rect.Height, 3);
    }
}
