using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Builds the two-button prompts and the mask as scene data: a dimmed veil over the whole screen that
/// catches touches, and on it a rounded card with a badge, "Title", "SubTitle" and the buttons
/// "BtnCancel" and "BtnConfirm", each with its caption in a child "Text". Panels come out hidden; the
/// scene's canvas shows them.
/// </summary>
public static class PromptFactory
{
    public const float CardWidth = 880;

    /// <summary>
    /// A prompt of kind <typeparamref name="T"/>. <paramref name="veil"/> is the colour of the full-screen
    /// backdrop; pass a clear one when the scene shows a mask behind the prompt, so the dimming is not doubled.
    /// </summary>
    public static T Prompt<T>(SceneObject parent, string name, PromptCaptions captions, Color? veil = null)
        where T : PromptPanel, new()
    {
        var root = PromptTree(parent, name, captions, veil ?? SceneStyle.Dim);
        return root.AddComponent<T>();
    }

    /// <summary>
    /// The prompt whose texts and named events the scene gives; it writes its texts itself on its first frame,
    /// so the captions are handed to it rather than written into the labels.
    /// </summary>
    public static MidCenterPromptPanel MidCenterPrompt(SceneObject parent, string name, string confirmEvent, string cancelEvent,
        PromptCaptions captions, Color? veil = null)
    {
        var root = PromptTree(parent, name, captions with { Title = "", Subtitle = "", Confirm = "", Cancel = captions.Cancel == null ? null : "" },
            veil ?? SceneStyle.Dim);
        var panel = root.AddComponent<MidCenterPromptPanel>();
        panel.confirmEvent = confirmEvent;
        panel.cancelEvent = cancelEvent;
        panel.titleTextStr = captions.Title;
        panel.subtitleTextStr = captions.Subtitle;
        panel.btnConfrimTextStr = captions.Confirm;
        panel.btnCancelTextStr = captions.Cancel ?? "";
        return panel;
    }

    /// <summary>The full-screen blocker shown behind prompts and busy indicators.</summary>
    public static MaskPanel Mask(SceneObject parent, string name = "MaskPanel", Color? color = null)
    {
        var veil = SceneWidgets.Veil(parent, name, color ?? SceneStyle.Dim);
        veil.SceneObject.SetActive(false);
        return veil.SceneObject.AddComponent<MaskPanel>();
    }

    private static SceneObject PromptTree(SceneObject parent, string name, PromptCaptions captions, Color veilColor)
    {
        var root = SceneWidgets.Veil(parent, name, veilColor).SceneObject;
        // Hidden before anything is added, so the panel collects its controls when it is first shown, whole.
        root.SetActive(false);

        var card = SceneWidgets.Card(root, "Card", CardWidth, new Padding(64, 64, 56, 64), 28).SceneObject;
        Badge(card, captions.Badge);

        var title = SceneWidgets.Label(card, "Title", captions.Title, SceneStyle.TitleSize, SceneStyle.Ink, bold: true);
        title.LineSpacing = 1.05f;
        var subtitle = SceneWidgets.Label(card, "SubTitle", captions.Subtitle, SceneStyle.BodySize, SceneStyle.Muted);
        subtitle.LineSpacing = 1.15f;
        SceneWidgets.FixedHeight(UIFactory.Rect("Gap", card).SceneObject, 8);

        var row = UIFactory.Rect("Buttons", card).SceneObject;
        SceneWidgets.FixedHeight(row, SceneStyle.ButtonHeight);
        row.AddComponent<HorizontalLayoutGroup>().Spacing = 28;
        var cancel = SceneWidgets.PillButton(row, "BtnCancel", captions.Cancel ?? "", SceneStyle.LavenderSoft, SceneStyle.Lavender);
        cancel.SceneObject.SetActive(captions.Cancel != null);
        SceneWidgets.PillButton(row, "BtnConfirm", captions.Confirm, SceneStyle.Lavender, Color.White);
        return root;
    }

    private static void Badge(SceneObject card, string symbol)
    {
        var row = UIFactory.Rect("BadgeRow", card).SceneObject;
        SceneWidgets.FixedHeight(row, 132);
        var circle = UIFactory.Rect("Badge", row, new Vector2(132, 132));
        var disc = circle.SceneObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(132);
        disc.Color = SceneStyle.PinkSoft;
        disc.RaycastTarget = false;
        var glyph = SceneWidgets.Label(circle.SceneObject, "Symbol", symbol, 72, SceneStyle.Pink, bold: true);
        glyph.RectTransform.Stretch();
        glyph.Wrap = false;
    }
}
