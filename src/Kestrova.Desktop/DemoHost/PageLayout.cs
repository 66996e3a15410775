/*
 * Provides the building blocks a host page is made of: Page creates the framed column, and
 * Heading, Section and Gap add children to it from top to bottom in the order they are called.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>The host's pages share one frame: a column between the top bar and the message card, with a heading.</summary>
public static class PageLayout
{
    /// <summary>Room kept under the page for the message card.</summary>
    public const float BottomReserve = 480;

    public static RectTransform Page(SceneObject parent, string name)
    {
        var page = UIFactory.Rect(name, parent);
        page.Stretch();
        // Pages handed to HostLayout get their offsets overwritten there; its portrait arrangement
        // without side margins gives these same values.
        page.OffsetMin = new Vector2(40, BottomReserve);
        page.OffsetMax = new Vector2(-40, -AppBar.Height);
        var column = page.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        column.Padding = new Padding(0, 0, 16, 0);
        column.ChildForceExpandHeight = false;
        return page;
    }

    public static (TextLabel Title, TextLabel Subtitle) Heading(SceneObject page, string title, string subtitle)
    {
        var t = SceneWidgets.Label(page, "Heading", title, 62, SceneStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        var s = SceneWidgets.Label(page, "SubHeading", subtitle, SceneStyle.BodySize, SceneStyle.Muted, alignment: TextAnchor.UpperLeft);
        s.LineSpacing = 1.1f;
        return (t, s);
    }

    public static TextLabel Section(SceneObject page, string caption)
    {
        // The object name keeps the caption as given while the text is upper-cased, so "World"
        // makes "Section_World" showing "WORLD".
        var label = SceneWidgets.Label(page, "Section_" + caption, caption.ToUpperInvariant(), 30, SceneStyle.Muted, bold: true, TextAnchor.LowerLeft);
        SceneWidgets.FixedHeight(label.SceneObject, 56);
        return label;
    }

    /// <summary>
    /// The column's spacing of 24 applies on both sides of the gap, so a height of 8 puts 24 + 8 +
    /// 24 = 56 between its neighbours.
    /// </summary>
    public static void Gap(SceneObject page, float height) => SceneWidgets.FixedHeight(UIFactory.Rect("Gap", page).SceneObject, height);
}
