/*
 * Assembles the photo booth's widget tree in code and hands its parts to a PhotoBoothPanel, which
 * does the work once opened. Build stacks the sections in one column through private helpers, each
 * adding its own child, so call order is the order on screen. Row and Preview return objects that
 * Build fills or passes on, while the other controls carry name constants taken from
 * PhotoBoothPanel and get no click handler here. CameraButton makes a separate button for the
 * view, of the kind Build expects as its openButton.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using Kestrova.Skeleton;
using P = PhotoBoothPanel;

/// <summary>
/// The photo booth panel of the customisation scene, over the sheet and the stage: a title and the close button, the
/// preview, a row of poses, a row of backdrops, the framing and the size, and the two save buttons. It is built
/// hidden; the camera button in the view bar opens it.
/// </summary>
public static class PhotoBoothBuilder
{
    /// <summary>
    /// Side of the square preview in canvas units. The card around it is 24 larger, 824 in all,
    /// which fits the 1000 left of the 1080 reference width after the column's padding.
    /// </summary>
    private const float Side = 800;

    /// <summary>The whole figure with room for a jump and a hat, the feet near the bottom fifth where the backdrops' floors are.</summary>
    public static readonly BoothFraming BodyFraming = new(new Vector2(0, 392), 490);

    /// <summary>Head and shoulders, with room for hair and a hat.</summary>
    public static readonly BoothFraming HeadFraming = new(new Vector2(0, 560), 230);

    /// <summary>
    /// Returns the panel still hidden, with its fields filled and the open button wired to it. Call
    /// it once per open button, since each call builds another panel and adds another listener.
    /// </summary>
    public static PhotoBoothPanel Build(SceneObject canvas, CharacterCustomSceneData data, SkeletonAnimation avatar, Button openButton)
    {
        var root = UIFactory.Fill(nameof(PhotoBoothPanel), canvas).SceneObject;
        // Switched off before any child or component is added, so the half-built panel is not
        // shown and its fields are set before Open can run.
        root.SetActive(false);
        // The panel takes every touch: nothing of the sheet under it can be pressed while it is open.
        root.AddComponent<Image>().Color = SceneStyle.Page;

        var column = UIFactory.Fill("Column", root);
        var stack = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(40, 40, 70, 50);
        stack.Spacing = 22;
        stack.ChildControlWidth = stack.ChildControlHeight = true;
        // Sections keep their fixed heights. At the reference height they take 1462 plus seven
        // gaps of 22, 1616 in all, and the rest of the 1800 inside the padding stays free instead
        // of stretching them.
        stack.ChildForceExpandHeight = false;
        stack.ChildForceExpandWidth = true;

        Header(column.SceneObject);
        var preview = Preview(column.SceneObject);
        Caption(column.SceneObject, "Pose");
        var poses = Row(column.SceneObject, "Poses", 112);
        var poseGroup = poses.AddComponent<ToggleGroup>();
        foreach (var pose in data.Poses)
            UIFactory.Toggle(P.PoseToggleName(pose), poses, PoseCaption(pose), SceneStyle.Surface, Chosen, new Vector2(114, 96), 30, poseGroup);

        Caption(column.SceneObject, "Backdrop");
        var backdrops = Row(column.SceneObject, "Backdrops", 116);
        var backdropGroup = backdrops.AddComponent<ToggleGroup>();
        // The bare choice goes in first, so index 0 means no backdrop and the data's backdrops
        // follow from 1. A new list is used so that data.Backdrops is not changed.
        var choices = new List<BoothBackdrop> { new("None", null) };
        choices.AddRange(data.Backdrops);
        // ToList is needed here: Select is lazy, so without it no swatch would be built at this
        // point, and a later second pass would build them again. The result matches choices index
        // by index, and the panel relies on both lists being handed over together.
        var thumbnails = choices.Select(backdrop => Swatch(backdrops, backdrop, backdropGroup)).ToList();

        Options(column.SceneObject);
        SaveButtons(column.SceneObject);

        var panel = root.AddComponent<PhotoBoothPanel>();
        panel.avatar = avatar;
        // Copied into a new collection, in the same order as the toggles made above.
        panel.poses = [.. data.Poses];
        panel.backdrops = choices;
        panel.backdropThumbnails = thumbnails;
        panel.bodyFraming = BodyFraming;
        panel.headFraming = HeadFraming;
        panel.preview = preview;
        openButton.OnClick.AddListener(panel.Open);
        return panel;
    }

    /// <summary>
    /// White moved 45% of the way to lavender, about (204, 189, 248), so a chosen toggle is tinted
    /// but paler than the lavender save button.
    /// </summary>
    private static readonly Color Chosen = Color.Lerp(Color.White, SceneStyle.Lavender, 0.45f);

    /// <summary>
    /// Turns a pose's key into its caption: "hands_up" gives "Hands up", and "idle" alone has a
    /// wording of its own. The key must not be empty, because its first character is read.
    /// </summary>
    private static string PoseCaption(string pose) => pose == "idle" ? "Stand" : char.ToUpperInvariant(pose[0]) + pose[1..].Replace('_', ' ');

    private static void Header(SceneObject column)
    {
        var header = UIFactory.Rect("BoothHeader", column);
        SceneWidgets.FixedHeight(header.SceneObject, 110);
        var title = SceneWidgets.Label(header.SceneObject, "BoothTitle", "Photo booth", SceneStyle.TitleSize, SceneStyle.Ink, bold: true,
            TextAnchor.MiddleLeft);
        title.RectTransform.Stretch();
        title.RectTransform.OffsetMin = new Vector2(12, 0);
        var close = UIFactory.Panel(P.BtnCloseName, header.SceneObject, SceneStyle.Surface, 0, new Vector2(104, 104));
        close.Sprite = UISprites.Circle(104);
        close.RectTransform.AnchorMin = close.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        // Half the disc's width of 104, which puts its right edge on the header's right edge when
        // the pivot is at the centre.
        close.RectTransform.AnchoredPosition = new Vector2(-52, 0);
        close.SceneObject.AddComponent<Button>();
        var cross = SceneWidgets.Label(close.SceneObject, "Glyph", "×", 72, SceneStyle.Ink, bold: true);
        cross.RectTransform.Stretch();
        // Raising only the lower edge by 6 moves the middle of the label up by 3, to centre the
        // glyph by eye.
        cross.RectTransform.OffsetMin = new Vector2(0, 6);
        cross.Wrap = false;
    }

    /// <summary>The picture on a white card, over a checkerboard that shows where it is transparent.</summary>
    private static RawImage Preview(SceneObject column)
    {
        var row = UIFactory.Rect("BoothPreviewRow", column);
        SceneWidgets.FixedHeight(row.SceneObject, Side + 24);
        var card = UIFactory.Panel("BoothPreviewCard", row.SceneObject, SceneStyle.Surface, SceneStyle.CardRadius, new Vector2(Side + 24, Side + 24));
        card.RectTransform.AnchorMin = card.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        var checker = UIFactory.Rect("BoothChecker", card.SceneObject, new Vector2(Side, Side)).SceneObject.AddComponent<Image>();
        checker.Sprite = Checkerboard();
        checker.RaycastTarget = false;
        // Added after the checkerboard, at the same size, so it is drawn over it and lets it show
        // through clear pixels.
        var picture = UIFactory.Rect("BoothPreview", card.SceneObject, new Vector2(Side, Side)).SceneObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        return picture;
    }

    /// <summary>
    /// Draws 16 by 16 cells into a new texture on each call. Stretched over the 800-unit preview a
    /// cell is 50 units wide.
    /// </summary>
    private static Sprite Checkerboard()
    {
        const int size = 256, cell = 16;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Cells whose column and row add up to an even number are white, the others grey.
                // Pixel (20, 5) lies in cell (1, 0), sum 1, so it gets 232, and its bytes start at
                // (5 * 256 + 20) * 4 = 5200.
                byte v = ((x / cell) + (y / cell)) % 2 == 0 ? (byte)255 : (byte)232;
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = v;
                // Blue is raised slightly for a cool tint: 232 becomes 238. The cap matters for
                // white, where 261 cast to a byte would wrap to 5.
                rgba[i + 2] = (byte)Math.Min(255, v + 6);
                rgba[i + 3] = 255;
            }
        // Point filtering keeps the cell edges sharp when the small texture is enlarged.
        var texture = new Texture2D(size, size, rgba, "booth-checker") { Filter = TextureFilter.Point };
        return Sprite.FromTexture(texture);
    }

    private static void Caption(SceneObject column, string text)
    {
        var label = SceneWidgets.Label(column, "Caption" + text, text, SceneStyle.CaptionSize, SceneStyle.Muted, bold: true, TextAnchor.MiddleLeft);
        SceneWidgets.FixedHeight(label.SceneObject, 40);
    }

    /// <summary>A row of choices sized to fit the screen's width; should a pack bring more, it scrolls sideways and Tab reaches those past its edge.</summary>
    private static SceneObject Row(SceneObject column, string name, float height)
    {
        var holder = UIFactory.Rect(name + "Row", column);
        SceneWidgets.FixedHeight(holder.SceneObject, height);
        var scroll = UIFactory.ScrollView(name, holder.SceneObject, Vector2.Zero, vertical: false);
        scroll.RectTransform.Stretch();
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.RevealsFocus = true;
        var content = scroll.Content!.SceneObject;
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        // The 8 above and below account for the heights passed in: 112 leaves 96 for a pose toggle
        // and 116 leaves 100 for a swatch. Change them together. Across, eight poses need 990 of
        // the 1000 units, so a ninth starts the scrolling.
        layout.Padding = new Padding(4, 4, 8, 8);
        layout.Spacing = 10;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // The scrolled content is returned, not the holder, so that toggles added to it move with
        // the scroll.
        return content;
    }

    /// <summary>A backdrop's thumbnail (the panel puts the picture in) in a frame that turns lavender when chosen; "None" shows the checkerboard.</summary>
    private static Image Swatch(SceneObject row, BoothBackdrop backdrop, ToggleGroup group)
    {
        var frame = UIFactory.Panel(P.BackdropToggleName(backdrop.Name), row, SceneStyle.Surface, 22, new Vector2(100, 100));
        var toggle = frame.SceneObject.AddComponent<Toggle>();
        // Added before the thumbnail, which then covers its middle: 84 inside 100 leaves a
        // lavender border of 8 on each side.
        var check = UIFactory.Panel("Checkmark", frame.SceneObject, SceneStyle.Lavender, 22);
        check.RectTransform.Stretch();
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        toggle.Group = group;
        var thumb = UIFactory.Rect("Thumbnail", frame.SceneObject, new Vector2(84, 84)).SceneObject.AddComponent<Image>();
        thumb.RaycastTarget = false;
        if (backdrop.IsBare)
        {
            thumb.Sprite = Checkerboard();
            var none = SceneWidgets.Label(thumb.SceneObject, "Label", "None", 24, SceneStyle.Muted, bold: true);
            none.RectTransform.Stretch();
            none.Wrap = false;
        }
        return thumb;
    }

    /// <summary>Framing (head, full body) and size (512, 1024, 2048), each a group of which one is on.</summary>
    private static void Options(SceneObject column)
    {
        var row = UIFactory.Rect("BoothOptions", column);
        SceneWidgets.FixedHeight(row.SceneObject, 100);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var framing = row.SceneObject.AddComponent<ToggleGroup>();
        UIFactory.Toggle(P.TogHeadName, row.SceneObject, "Head", SceneStyle.Surface, Chosen, new Vector2(170, 92), 32, framing);
        UIFactory.Toggle(P.TogBodyName, row.SceneObject, "Full body", SceneStyle.Surface, Chosen, new Vector2(210, 92), 32, framing);
        UIFactory.Rect("Gap", row.SceneObject, new Vector2(24, 10));
        // Room for three toggles of 160 and two gaps of 12, 504 in all. This width is fixed, so it
        // has to grow if P.Sizes gains an entry.
        var sizes = UIFactory.Rect("Sizes", row.SceneObject, new Vector2(3 * 160 + 2 * 12, 92));
        var sizesLayout = sizes.SceneObject.AddComponent<HorizontalLayoutGroup>();
        sizesLayout.Spacing = 12;
        sizesLayout.ChildControlWidth = sizesLayout.ChildControlHeight = false;
        // A second group, apart from the framing one on the row, so picking a size does not clear
        // the framing.
        var sizeGroup = sizes.SceneObject.AddComponent<ToggleGroup>();
        foreach (var size in P.Sizes)
            UIFactory.Toggle(P.SizePrefix + size, sizes.SceneObject, size.ToString(System.Globalization.CultureInfo.InvariantCulture),
                SceneStyle.Surface, Chosen, new Vector2(160, 92), 32, sizeGroup);
    }

    private static void SaveButtons(SceneObject column)
    {
        var row = UIFactory.Rect("BoothButtons", column);
        SceneWidgets.FixedHeight(row.SceneObject, SceneStyle.ButtonHeight);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The two widths and the gap come to 784, centred in the column.
        SceneWidgets.PillButton(row.SceneObject, P.BtnSavePictureName, "Save picture", SceneStyle.Lavender, Color.White, 460);
        SceneWidgets.PillButton(row.SceneObject, P.BtnSaveStickerName, "Sticker", SceneStyle.Pink, Color.White, 300);
    }

    /// <summary>The camera button over the stage, above the category toggles: a round white button with a camera drawn in ink.</summary>
    public static Button CameraButton(SceneObject view)
    {
        var disc = UIFactory.Panel(P.BtnPhotoName, view, SceneStyle.Surface.WithAlpha(0.92f), 0, new Vector2(112, 112));
        disc.Sprite = UISprites.Circle(112);
        disc.RectTransform.AnchorMin = disc.RectTransform.AnchorMax = new Vector2(1, 0);
        // Offsets run from the view's lower right corner to the disc's centre. The last 56 is half
        // the disc, so its lower edge sits 318 above the view's bottom.
        disc.RectTransform.AnchoredPosition = new Vector2(-28 - CharacterCustomSceneBuilder.SideColumnWidth / 2, 34 + 260 + 24 + 56);
        var button = disc.SceneObject.AddComponent<Button>();
        // Parts are added back to front, so the lens covers the body and the iris the lens. The
        // top spans 16 to 28 and the body ends at 16, so they meet without a gap.
        Part(disc.SceneObject, "CameraTop", new Vector2(22, 12), new Vector2(-8, 22), SceneStyle.Ink, 4);
        Part(disc.SceneObject, "CameraBody", new Vector2(58, 40), new Vector2(0, -4), SceneStyle.Ink, 10);
        Part(disc.SceneObject, "CameraLens", new Vector2(24, 24), new Vector2(0, -4), Color.White, 12);
        Part(disc.SceneObject, "CameraIris", new Vector2(12, 12), new Vector2(0, -4), SceneStyle.Ink, 6);
        return button;
    }

    /// <summary>
    /// Places one shape by its offset from the parent's centre. It ignores touches, so a press on
    /// the drawing reaches the disc's button.
    /// </summary>
    private static void Part(SceneObject parent, string name, Vector2 size, Vector2 at, Color color, int radius)
    {
        var part = UIFactory.Panel(name, parent, color, radius, size);
        part.RectTransform.AnchorMin = part.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        part.RectTransform.AnchoredPosition = at;
        part.RaycastTarget = false;
    }
}
