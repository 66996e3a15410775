using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// The card listing the messages the module sent to the host, newest on top, with the host's own
/// deliveries in between in a quieter colour so the conversation reads in order.
/// </summary>
public sealed class MessageLog
{
    public const int MaxRows = 40;

    private readonly RectTransform content;
    private readonly TextLabel count;
    private readonly TextLabel empty;
    private int received;

    public MessageLog(SceneObject parent)
    {
        var card = UIFactory.Panel("MessageLog", parent, SceneStyle.Surface, SceneStyle.CardRadius);
        Root = card.RectTransform;
        Root.AnchorMin = new Vector2(0, 0);
        Root.AnchorMax = new Vector2(1, 0);
        Root.Pivot = new Vector2(0.5f, 0);
        Root.SizeDelta = new Vector2(-80, 400);
        Root.AnchoredPosition = new Vector2(0, 40);

        var title = SceneWidgets.Label(card.SceneObject, "LogTitle", "Messages", 36, SceneStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        Place(title.RectTransform, new Vector2(48, -28), new Vector2(-240, 60));
        count = SceneWidgets.Label(card.SceneObject, "LogCount", "0 from the module", 30, SceneStyle.Lavender, bold: true, TextAnchor.MiddleRight);
        count.RectTransform.AnchorMin = count.RectTransform.AnchorMax = new Vector2(1, 1);
        count.RectTransform.Pivot = new Vector2(1, 1);
        // One line, with room for a three-digit count on the narrowest screens, where captions run wider.
        count.Wrap = false;
        count.RectTransform.SizeDelta = new Vector2(420, 60);
        count.RectTransform.AnchoredPosition = new Vector2(-48, -28);

        var scroll = UIFactory.ScrollView("LogList", card.SceneObject, Vector2.Zero);
        scroll.RectTransform.Stretch();
        scroll.RectTransform.OffsetMin = new Vector2(32, 24);
        scroll.RectTransform.OffsetMax = new Vector2(-32, -100);
        content = scroll.Content!;
        var rows = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6;
        rows.Padding = new Padding(16, 16, 4, 4);
        rows.ChildForceExpandHeight = false;

        empty = SceneWidgets.Label(card.SceneObject, "LogEmpty", "Nothing yet. Open a scene and the module's messages appear here.",
            30, SceneStyle.Muted);
        empty.RectTransform.Stretch();
        empty.RectTransform.OffsetMin = new Vector2(60, 30);
        empty.RectTransform.OffsetMax = new Vector2(-60, -100);
    }

    public RectTransform Root { get; }

    /// <summary>Texts of the rows, newest first.</summary>
    public IEnumerable<string> Lines => content.SceneObject.Children.Select(r => r.FindChild("Message")!.GetComponent<TextLabel>()!.Text);

    /// <summary>A message the module sent.</summary>
    public void AddFromModule(string message)
    {
        received++;
        // The host's own notes share the list; the counter says whose lines it counts.
        count.Text = $"{received} from the module";
        AddRow(message, SceneStyle.Ink, bold: true, "◂");
    }

    /// <summary>Something the host did, shown in line with the module's messages.</summary>
    public void AddFromHost(string note) => AddRow(note, SceneStyle.Muted, bold: false, "▸");

    private void AddRow(string text, Color color, bool bold, string arrow)
    {
        empty.SceneObject.SetActive(false);
        var row = UIFactory.Rect("Row", content.SceneObject).SceneObject;
        SceneWidgets.FixedHeight(row, 52);
        var time = SceneWidgets.Label(row, "Time", DateTime.Now.ToString("HH:mm:ss"), 28, SceneStyle.Muted, alignment: TextAnchor.MiddleLeft);
        Place(time.RectTransform, new Vector2(0, 0), new Vector2(150, 52), stretchWidth: false);
        var mark = SceneWidgets.Label(row, "Arrow", arrow, 28, bold ? SceneStyle.Lavender : SceneStyle.Muted);
        Place(mark.RectTransform, new Vector2(150, 0), new Vector2(40, 52), stretchWidth: false);
        var label = SceneWidgets.Label(row, "Message", text, 30, color, bold, TextAnchor.MiddleLeft);
        label.Wrap = false;
        Place(label.RectTransform, new Vector2(196, 0), new Vector2(-196, 52));
        row.Transform.SetAsFirstSibling();
        var rows = content.SceneObject.Children;
        while (rows.Count > MaxRows) SceneObject.DestroyImmediate(rows[^1]);
    }

    /// <summary>Pins a rectangle to its parent's top-left, or across the parent's width less the given width.</summary>
    private static void Place(RectTransform rt, Vector2 topLeft, Vector2 size, bool stretchWidth = true)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(stretchWidth ? 1 : 0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = topLeft;
    }
}
