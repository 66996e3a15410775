using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using L = CharacterCustomSceneLayout;

/// <summary>
/// Builds the looks of the customisation scene: the "Looks" button over the stage, the sheet "LooksPanel" over
/// the item grid (a clear backdrop that closes it when tapped, the header "Looks" with "BtnCloseLooks", the
/// grid of cards "LookCard0", "LookCard1", … made from a card template, and "BtnSaveLook"), the prompts
/// "LookNamePrompt" (with "LookNameInput") and "DeleteLookPrompt" over the sheet, and the camera that takes a
/// look's picture. The sheet comes out hidden.
/// </summary>
public static class LooksPanelBuilder
{
    public const float SheetHeight = 1160;
    public const int Columns = 3;
    public static readonly Vector2 Cell = new(312, 420);
    public const float Spacing = 24;
    public const string PictureCameraName = "LookPictureCamera";

    private const float SheetWidth = SceneStyle.ReferenceWidth;

    public static readonly PromptCaptions NameCaptions = new("Save this look", "Give it a name to find it again.", "Save", "Cancel", "♥");
    public static readonly PromptCaptions DeleteCaptions = new("Delete this look?", "", "Delete", "Keep", "?");

    /// <summary>The button at the view's lower left, above randomise and compare.</summary>
    public static Button LooksButton(SceneObject view, Func<LooksPanel?> panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var button = SceneWidgets.PillButton(view, LooksPanel.BtnLooksName, "Looks", SceneStyle.Surface.WithAlpha(0.92f), SceneStyle.Lavender,
            CharacterCustomSceneBuilder.SideColumnWidth, 96);
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = Vector2.Zero;
        button.RectTransform.Pivot = Vector2.Zero;
        // Over the column of randomise and compare (two buttons of 96 and their gap, from 34).
        button.RectTransform.AnchoredPosition = new Vector2(28, 34 + 2 * 96 + 20 + 20);
        button.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.FontSize = 30;
        button.OnClick.AddListener(() => panel()?.Open());
        return button;
    }

    /// <summary>The camera of a look's picture: the whole figure, square, on a clear background, off until a picture is taken.</summary>
    public static ExportPNGCamera PictureCamera(SceneObject avatar)
    {
        var obj = new SceneObject(PictureCameraName, avatar);
        obj.Transform.LocalPosition = new Vector3(L.FullBodyShotCentre, 0);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Color.Clear;
        camera.CullingMask = ~(1 << L.SceneryLayer);
        camera.OrthographicSize = L.FullBodyShotSize * L.FullBodyScale;
        camera.TargetTexture = new RenderTexture(LooksStore.PicturePixels, LooksStore.PicturePixels, PictureCameraName);
        var export = obj.AddComponent<ExportPNGCamera>();
        export.Camera = camera;
        export.TargetTexture = camera.TargetTexture;
        export.IsUsingAlpha = true;
        obj.SetActive(false);
        return export;
    }

    public static LooksPanel Panel(SceneObject canvas, ExportPNGCamera pictureCamera, Transform avatar, RectTransform view)
    {
        var root = UIFactory.Rect(LooksPanel.PanelName, canvas, new Vector2(SheetWidth, SceneStyle.ReferenceHeight)).SceneObject;
        // Hidden while it is put together; shown by the Looks button.
        root.SetActive(false);
        ((RectTransform)root.Transform).Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = SceneStyle.Ink.WithAlpha(0);
        var backdropButton = root.AddComponent<Button>();

        var sheet = UIFactory.Rect("Sheet", root, new Vector2(SheetWidth, SheetHeight));
        sheet.AnchorMin = new Vector2(0, 0);
        sheet.AnchorMax = new Vector2(1, 0);
        sheet.Pivot = new Vector2(0.5f, 0);
        sheet.SizeDelta = new Vector2(0, SheetHeight);
        sheet.AnchoredPosition = Vector2.Zero;
        // A tap on the sheet is the sheet's, not the backdrop's, which would close it.
        sheet.SceneObject.AddComponent<EventTrigger>();
        var surface = SceneWidgets.Decoration(sheet.SceneObject, "Surface", SceneStyle.Surface, SceneStyle.CardRadius);
        surface.RaycastTarget = true;
        surface.RectTransform.OffsetMin = new Vector2(0, -SceneStyle.CardRadius);

        var title = SceneWidgets.Label(sheet.SceneObject, "Title", "Looks", SceneStyle.TitleSize, SceneStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(56, -36), new Vector2(600, 90));
        var close = SceneWidgets.PillButton(sheet.SceneObject, LooksPanel.BtnCloseLooksName, "✕", SceneStyle.LavenderSoft, SceneStyle.Lavender, 96, 96);
        Place(close.RectTransform, new Vector2(1, 1), new Vector2(-40, -32), new Vector2(96, 96));

        var list = UIFactory.ScrollView("LooksList", sheet.SceneObject, Vector2.Zero);
        // Between the header and the save button, however tall the sheet is.
        list.RectTransform.AnchorMin = Vector2.Zero;
        list.RectTransform.AnchorMax = Vector2.One;
        list.RectTransform.OffsetMin = new Vector2(0, 180);
        list.RectTransform.OffsetMax = new Vector2(0, -140);
        list.MovementType = ScrollMovementType.Clamped;
        var grid = list.Content!;
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = Cell;
        layout.Spacing = new Vector2(Spacing, Spacing);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        layout.Padding = new Padding(48, 48, 12, 24);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        // The arrows walk the cards; Tab treats the grid as one stop.
        grid.SceneObject.AddComponent<GridNavigation>();
        grid.SceneObject.Name = "LooksGrid";

        var note = SceneWidgets.Label(sheet.SceneObject, "LooksNote", LooksPanel.LoadingNote, SceneStyle.BodySize, SceneStyle.Muted);
        Place(note.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(SheetWidth - 160, 200));
        note.LineSpacing = 1.15f;

        var save = SceneWidgets.PillButton(sheet.SceneObject, LooksPanel.BtnSaveLookName, LooksPanel.SaveCaption, SceneStyle.Lavender, Color.White,
            SheetWidth - 112);
        Place(save.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(SheetWidth - 112, SceneStyle.ButtonHeight));

        var templates = UIFactory.Rect("Templates", root).SceneObject;
        templates.SetActive(false);

        var panel = root.AddComponent<LooksPanel>();
        panel.Backdrop = backdropButton;
        panel.BtnClose = close;
        panel.BtnSave = save;
        panel.SaveCaptionText = save.SceneObject.Find("Text")!.GetComponent<TextLabel>();
        panel.Note = note;
        panel.Grid = grid;
        panel.List = list;
        panel.CardTemplate = CardTemplate(templates);
        panel.PictureCamera = pictureCamera;
        panel.AvatarTransform = avatar;
        panel.Sheet = sheet;
        panel.View = view;
        panel.PictureShotSize = L.FullBodyShotSize;
        panel.NamePrompt = NamePrompt(root);
        panel.DeletePrompt = PromptFactory.Prompt<DeleteLookPrompt>(root, DeleteLookPrompt.PanelName, DeleteCaptions);
        return panel;
    }

    private static LookNamePrompt NamePrompt(SceneObject root)
    {
        var prompt = PromptFactory.Prompt<LookNamePrompt>(root, LookNamePrompt.PanelName, NameCaptions);
        var card = prompt.SceneObject.Find("Card")!;
        var input = UIFactory.InputField(LookNamePrompt.InputName, card, "Name your look", new Vector2(PromptFactory.CardWidth - 128, 110),
            SceneStyle.BodySize);
        input.GetComponent<Image>()!.Color = SceneStyle.Page;
        SceneWidgets.FixedHeight(input.SceneObject, 110);
        // Between the line under the title and the buttons.
        var buttons = card.Find("Buttons")!;
        input.Transform.SetSiblingIndex(buttons.Transform.GetSiblingIndex());
        prompt.Input = input;
        return prompt;
    }

    /// <summary>
    /// A look's card: its picture on a soft tile (or, when it cannot come, "PictureStatus" saying why), its name, what
    /// is left to buy, and a small delete button in its corner.
    /// </summary>
    private static LookCard CardTemplate(SceneObject parent)
    {
        var root = UIFactory.Panel("LookCardTemplate", parent, SceneStyle.Page, 36, Cell);
        var button = root.SceneObject.AddComponent<Button>();
        var card = root.SceneObject.AddComponent<LookCard>();

        var tile = UIFactory.Panel("Tile", root.SceneObject, SceneStyle.LavenderSoft.WithAlpha(0.55f), 30, new Vector2(276, 276));
        Place(tile.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(276, 276));
        tile.RaycastTarget = false;
        var picture = UIFactory.Rect("Picture", tile.SceneObject, new Vector2(264, 264)).SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Enabled = false;
        var status = SceneWidgets.Label(tile.SceneObject, "PictureStatus", "", 26, SceneStyle.Ink, bold: true);
        status.RectTransform.Stretch();
        status.SceneObject.SetActive(false);

        var name = SceneWidgets.Label(root.SceneObject, "Name", "", 34, SceneStyle.Ink, bold: true);
        Place(name.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(Cell.X - 28, 50));
        name.Wrap = false;
        var price = SceneWidgets.Label(root.SceneObject, "Price", "", 26, SceneStyle.Muted);
        Place(price.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(Cell.X - 28, 40));
        price.Wrap = false;

        var delete = UIFactory.Panel(LookCard.BtnDeleteLookName, root.SceneObject, SceneStyle.Surface, 0, new Vector2(68, 68));
        delete.Sprite = UISprites.Circle(68);
        Place(delete.RectTransform, new Vector2(1, 1), new Vector2(-6, -6), new Vector2(68, 68));
        var deleteButton = delete.SceneObject.AddComponent<Button>();
        var cross = SceneWidgets.Label(delete.SceneObject, "Glyph", "✕", 30, SceneStyle.Muted, bold: true);
        cross.RectTransform.Stretch();
        cross.Wrap = false;

        card.Picture = picture;
        card.PictureStatus = status;
        card.NameText = name;
        card.PriceText = price;
        card.Card = button;
        card.BtnDelete = deleteButton;
        return card;
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 at, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
    }
}
