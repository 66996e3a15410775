using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Builds the customisation scene's two purchase overlays under its canvas. The buy panel is a backdrop
/// that closes the panel when tapped, with a sheet on it (its first child) that slides up from below: the
/// list "SelectedItems" of rows made from the row template, "ItemsCount", the total "PriceText" beside a
/// star and the "ConfirmButton". The confirm-purchase prompt is a two-button prompt whose balance and price
/// lines the panel writes when it opens. Both come out hidden; the canvas shows them during a save.
/// </summary>
public static class PurchaseOverlaysBuilder
{
    public const float SheetHeight = 1600;
    public const float ListHeight = 860;
    public const float RowHeight = 170;
    public const string RowTemplateName = "SelectedItemTog";

    private const float SheetWidth = SceneStyle.ReferenceWidth;
    private const float ContentWidth = SheetWidth - 2 * 56;

    public static readonly PromptCaptions ConfirmPurchaseCaptions = new("Confirm purchase", "", "Purchase", "Cancel", "★");

    public static BuyPanel BuyPanel(SceneObject canvas)
    {
        var root = UIFactory.Rect(global::BuyPanel.PanelName, canvas, new Vector2(SheetWidth, SceneStyle.ReferenceHeight)).SceneObject;
        // Hidden while it is put together, so the panel collects its controls, whole, when it is first shown.
        root.SetActive(false);
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = SceneStyle.Ink.WithAlpha(0);
        root.AddComponent<Button>();

        var sheet = Sheet(root);
        var title = SceneWidgets.Label(sheet, "Title", "Items to buy", SceneStyle.TitleSize, SceneStyle.Ink, bold: true);
        SceneWidgets.FixedHeight(title.SceneObject, 80);
        var list = UIFactory.ScrollView(global::BuyPanel.SelectedItemsName, sheet, new Vector2(ContentWidth, ListHeight));
        SceneWidgets.FixedHeight(list.SceneObject, ListHeight);
        var rows = list.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 20;
        rows.ChildForceExpandHeight = false;
        Summary(sheet);
        var confirm = SceneWidgets.PillButton(sheet, global::BuyPanel.ConfirmButtonName, global::BuyPanel.BuyCaption, SceneStyle.Lavender,
            Color.White, ContentWidth);
        SceneWidgets.FixedHeight(confirm.SceneObject, SceneStyle.ButtonHeight);

        var templates = UIFactory.Rect("Templates", root).SceneObject;
        templates.SetActive(false);
        var panel = root.AddComponent<BuyPanel>();
        panel.selectedItemTog = RowTemplate(templates);
        return panel;
    }

    /// <summary>The prompt over the scene's mask; its confirm button is the wider one, as it carries the price.</summary>
    public static ConfirmPurchasePromptPanel ConfirmPurchasePrompt(SceneObject canvas)
    {
        var prompt = PromptFactory.Prompt<ConfirmPurchasePromptPanel>(canvas, "ConfirmPurchasePromptPanel", ConfirmPurchaseCaptions, Color.Clear);
        var buttons = prompt.SceneObject.Find("Card/Buttons")!;
        buttons.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
        Resize(buttons.Find("BtnCancel")!, 220);
        var confirm = buttons.Find("BtnConfirm")!;
        Resize(confirm, 504);
        confirm.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 34;
        return prompt;
    }

    private static void Resize(SceneObject button, float width)
    {
        var element = button.GetComponent<LayoutElement>() ?? button.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.FlexibleWidth = 0;
    }

    /// <summary>The white sheet, hanging from its top edge below the middle of the screen until the panel slides it up.</summary>
    private static SceneObject Sheet(SceneObject root)
    {
        var sheet = UIFactory.Rect("SubPanel", root, new Vector2(SheetWidth, SheetHeight));
        sheet.Pivot = new Vector2(0.5f, 1);
        sheet.AnchoredPosition = new Vector2(0, -640);
        // A tap on the sheet is the sheet's, not the backdrop's, which would close the panel.
        sheet.SceneObject.AddComponent<EventTrigger>();
        var layout = sheet.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(56, 56, 48, 56);
        layout.Spacing = 28;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var surface = SceneWidgets.Decoration(sheet.SceneObject, "Surface", SceneStyle.Surface, SceneStyle.CardRadius);
        surface.RaycastTarget = true;
        return sheet.SceneObject;
    }

    /// <summary>"N Item(s)" on the left, the star and the total on the right.</summary>
    private static void Summary(SceneObject sheet)
    {
        var summary = UIFactory.Rect("Summary", sheet, new Vector2(ContentWidth, 100)).SceneObject;
        SceneWidgets.FixedHeight(summary, 100);
        var count = SceneWidgets.Label(summary, global::BuyPanel.ItemsCountName, "0 Item(s)", SceneStyle.BodySize, SceneStyle.Muted,
            alignment: TextAnchor.MiddleLeft);
        count.RectTransform.Stretch();
        count.Wrap = false;

        var price = UIFactory.Rect("Price", summary).SceneObject;
        var rt = price.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(0, 100);
        var row = price.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleRight;
        row.ChildForceExpandWidth = false;
        price.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        SceneWidgets.Label(price, "Star", "★", 56, SceneStyle.Gold, bold: true).Wrap = false;
        SceneWidgets.Label(price, global::BuyPanel.PriceTextName, "0", 56, SceneStyle.Ink, bold: true).Wrap = false;
    }

    /// <summary>
    /// One row: the item's picture, its name, its price (shown by the row for items that cost stars, "Free" for the others) and a
    /// round toggle whose second child is the check mark.
    /// </summary>
    private static SelectedItemToggle RowTemplate(SceneObject parent)
    {
        var row = UIFactory.Panel(RowTemplateName, parent, SceneStyle.LavenderSoft, 40, new Vector2(ContentWidth, RowHeight));
        row.RaycastTarget = false;
        SceneWidgets.FixedHeight(row.SceneObject, RowHeight);
        var item = row.SceneObject.AddComponent<SelectedItemToggle>();

        var tile = UIFactory.Panel("Tile", row.SceneObject, SceneStyle.Surface, 32, new Vector2(138, 138));
        PinLeft(tile.RectTransform, 16);
        tile.RaycastTarget = false;
        var icon = UIFactory.Rect("Icon", tile.SceneObject, new Vector2(120, 120)).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        item.displayImage = icon;

        var name = SceneWidgets.Label(row.SceneObject, "Name", "", SceneStyle.BodySize, SceneStyle.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        name.RectTransform.SizeDelta = new Vector2(460, 60);
        PinLeft(name.RectTransform, 180);
        name.RectTransform.AnchoredPosition = new Vector2(180, 26);
        name.Wrap = false;
        item.displayName = name;

        var price = UIFactory.Rect("Price", row.SceneObject, new Vector2(460, 50)).SceneObject;
        PinLeft(price.GetComponent<RectTransform>()!, 180);
        price.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(180, -30);
        var star = SceneWidgets.Label(price, "Star", "★", SceneStyle.CaptionSize, SceneStyle.Gold, bold: true, alignment: TextAnchor.MiddleLeft);
        star.RectTransform.Stretch();
        star.Wrap = false;
        var amount = SceneWidgets.Label(price, "CurrentPrice", "", SceneStyle.CaptionSize, SceneStyle.Muted, bold: true, alignment: TextAnchor.MiddleLeft);
        amount.RectTransform.Stretch();
        amount.RectTransform.OffsetMin = new Vector2(44, 0);
        amount.Wrap = false;
        price.SetActive(false);
        item.price = price;
        item.currentPriceText = amount;
        var free = CharacterCustomSceneBuilder.FreeTag(row.SceneObject, new Vector2(100, 44), SceneStyle.CaptionSize, SceneStyle.Surface);
        PinLeft(free, 180);
        free.AnchoredPosition = new Vector2(180, -30);
        free.SceneObject.SetActive(false);
        item.freeTag = free.SceneObject;

        item.selectedToggle = CheckToggle(row.SceneObject);
        return item;
    }

    private static Toggle CheckToggle(SceneObject row)
    {
        var rt = UIFactory.Rect("Toggle", row, new Vector2(92, 92));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0.5f);
        rt.AnchoredPosition = new Vector2(-32, 0);
        var box = UIFactory.Fill("Box", rt.SceneObject).SceneObject.AddComponent<Image>();
        box.Sprite = UISprites.Circle(92);
        box.Color = SceneStyle.Surface;
        var check = UIFactory.Fill("CheckMark", rt.SceneObject, 8).SceneObject.AddComponent<Image>();
        check.Sprite = UISprites.Circle(76);
        check.Color = SceneStyle.Lavender;
        check.RaycastTarget = false;
        var tick = SceneWidgets.Label(check.SceneObject, "Tick", "✓", 48, Color.White, bold: true);
        tick.RectTransform.Stretch();
        tick.Wrap = false;
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static void PinLeft(RectTransform rt, float x)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
