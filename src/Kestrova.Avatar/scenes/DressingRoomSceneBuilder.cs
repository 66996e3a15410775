/*
 * Puts the dressing room together in code and wires it to its controller. Register ties Build to
 * the scene's name; Build then makes the canvas, the view, the card templates and the overlays,
 * and last the MainControllerDressingRoomScene, which receives the view and three of the overlays.
 * ViewPanel calls one helper for each region of the screen, and those share RoundButton, Top and
 * FitWidth for looks and placing. Order matters in Build and ViewPanel, since objects added later
 * lie over earlier ones. Names and world text are left empty here, to be filled at run time.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The dressing room, "DressingRoomScene": a carousel of large avatar cards with their neighbours peeking in at
/// the sides, the chosen card's captions above it, arrows at the sides, the style button below and a quit
/// button at the top; over it the mask, the create-twin prompt, the loading panel and the reload prompt.
/// </summary>
public static partial class DressingRoomSceneBuilder
{
    /// <summary>
    /// Shares the main scene's constant, so the name registered here and the name used there cannot
    /// drift apart.
    /// </summary>
    public const string SceneName = MainControllerMainScene.DressingRoomSceneName;

    /// <summary>
    /// The carousel's side padding, the plate's stretch and PhotoShape all depend on this size, so
    /// a change here moves more than the card's edges.
    /// </summary>
    public static readonly Vector2 CardSize = new(640, 1040);
    public const float CardSpacing = 44;
    /// <summary>
    /// Leaves 80 more than a card's height, 40 above and below a centred card, which gives room for
    /// the shadow that hangs 22 below it.
    /// </summary>
    public const float CarouselHeight = 1120;

    /// <summary>The photo's margin inside its card, and the shape (width over height) of the place it is shown in.</summary>
    public const float PhotoInset = 26;
    /// <summary>
    /// The inset is taken off both sides of each axis: (640 - 52) / (1040 - 52) = 588 / 988, about
    /// 0.595.
    /// </summary>
    public static float PhotoShape => (CardSize.X - 2 * PhotoInset) / (CardSize.Y - 2 * PhotoInset);

    public static readonly PromptCaptions CreateTwinCaptions = new(
        "Create your twin",
        "Your twin is you in this world. Style it here and save to keep the look.",
        "Create my twin",
        "Not now",
        Badge: "+");

    /// <summary>
    /// Passes Build as a delegate; registering builds nothing by itself.
    /// </summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        // The dispatcher normally comes from the entry scene and outlives it; a run that starts here makes its own.
        if (!MainThreadController.Exists()) new SceneObject("MainThreadController").AddComponent<MainThreadController>();

        var canvasObject = SceneWidgets.SceneCanvas("DressingRoomCanvas").SceneObject;
        CalmBackdrop.Build(canvasObject);
        var safeArea = SceneWidgets.SafeArea(canvasObject);
        var view = ViewPanel(safeArea.SceneObject);

        // The parent is switched off before the cards are made, so the templates are neither drawn
        // nor tappable and their components get their fields before they can run.
        var templates = new SceneObject("CardTemplates", canvasObject);
        templates.SetActive(false);
        view.TwinTemplate = Card(templates, "TwinTemplate", isTwin: true);
        view.AvatarTemplate = Card(templates, "AvatarTemplate", isTwin: false);

        // The mask goes under the prompts added after it. The loading panel covers the create-twin
        // prompt, and the reload prompt comes last so that it can still be seen and tapped over
        // the loading panel.
        var mask = PromptFactory.Mask(canvasObject);
        var createTwin = PromptFactory.MidCenterPrompt(canvasObject, "CreateTwinPromptPanel",
            MainControllerDressingRoomScene.CreateTwinEventName, MainControllerDressingRoomScene.HideCreateTwinPromptEventName,
            CreateTwinCaptions, Color.Clear);
        // "Create my twin" is the longer caption of the two: a size smaller, it keeps clear of its pill's round ends.
        var confirmCaption = createTwin.SceneObject.FindDescendant("BtnConfirm")!.FindDescendant("Text")!.GetComponent<TextLabel>()!;
        // Set relative to the shared button size, so it follows a change of that style. The lookup
        // above goes by child names and allows no null: renaming "BtnConfirm" or its "Text" breaks
        // the build of this scene.
        confirmCaption.FontSize = SceneStyle.ButtonTextSize - 6;
        var loading = LoadingPanelFactory.Loading(canvasObject, "Opening the dressing room…");
        var reload = PromptFactory.Prompt<LoadingReloadPromptPanel>(canvasObject, "LoadingReloadPromptPanel", PromptCaptions.LoadingReload);
        // The reload prompt goes to the canvas component, not to the controller as the other
        // overlays do.
        canvasObject.AddComponent<DressingRoomCanvas>().LoadingReloadPromptPanel = reload;

        // Made last because it needs the view, loading panel, mask and prompt to exist already.
        var controller = new SceneObject("MainController").AddComponent<MainControllerDressingRoomScene>();
        controller.dressingRoomViewPanel = view;
        controller.loadingPanel = loading;
        controller.maskPanel = mask;
        controller.createTwinPromptPanel = createTwin;
    }

    /// <summary>
    /// Fills the safe area with the view. The arrows come after the carousel so that they lie over
    /// it and take their own taps, and the buttons' names come from constants on
    /// DressingRoomViewPanel, so both sides agree on them.
    /// </summary>
    private static DressingRoomViewPanel ViewPanel(SceneObject parent)
    {
        var root = UIFactory.Fill("DressingRoomViewPanel", parent).SceneObject;
        TopBar(root);
        Captions(root);
        var (scroll, trigger) = Carousel(root);
        Arrow(root, DressingRoomViewPanel.LeftArrowName, -1);
        Arrow(root, DressingRoomViewPanel.RightArrowName, 1);

        var style = SceneWidgets.PillButton(root, DressingRoomViewPanel.StyleBtnName, "Style this avatar", SceneStyle.Lavender, Color.White,
            width: 600, height: 140);
        var rt = style.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = new Vector2(0, 96);
        // Shown once the cards are in, and only to a non-visitor (CheckVisitor): before that there is no card to style.
        style.SceneObject.SetActive(false);

        var panel = root.AddComponent<DressingRoomViewPanel>();
        panel.AvatarsScrollRect = scroll;
        panel.ScrollRectEventTrigger = trigger;
        return panel;
    }

    private static void TopBar(SceneObject root)
    {
        // The width of 0 is added to anchors that span the parent, so the bar is as wide as the
        // safe area and 150 high, starting 24 below its top.
        var bar = UIFactory.Rect("TopBar", root, new Vector2(0, 150));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(0, -24);

        var quit = RoundButton(bar.SceneObject, "QuitButton", -1, 120, SceneStyle.Surface, SceneStyle.Lavender);
        quit.RectTransform.AnchorMin = quit.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        quit.RectTransform.AnchoredPosition = new Vector2(104, 0);
        quit.OnClick.AddListener(() => EventBus.Send(new QuitClickedEvent(MainControllerMainScene.MainSceneName)));
        // Escape presses the same button, so both ways out send the one QuitClickedEvent.
        EscapeAction.PressOnEscape(quit.SceneObject, () => quit);

        var title = SceneWidgets.Label(bar.SceneObject, "Title", "Dressing room", SceneStyle.TitleSize, SceneStyle.Ink, bold: true);
        title.RectTransform.SizeDelta = new Vector2(640, 100);
        title.Wrap = false;
    }

    /// <summary>
    /// The captions stack down from the top: the bar ends at 174, the world's name runs from 200 to
    /// 260 and the row of names from 268 to 378. Making one taller means moving those below it.
    /// </summary>
    private static void Captions(SceneObject root)
    {
        var world = SceneWidgets.Label(root, "WorldName", "", SceneStyle.BodySize, SceneStyle.Muted);
        Top(world.RectTransform, new Vector2(900, 60), -200);
        world.Wrap = false;

        var row = UIFactory.Rect("NameRow", root);
        Top(row, new Vector2(1000, 110), -268);
        // The group only places its children and leaves their sizes alone, so each must bring its
        // own: the user's name and the pill fit their text, and the heart has a fixed width.
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 22;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        var user = SceneWidgets.Label(row.SceneObject, "UserNameText", "", 64, SceneStyle.Ink, bold: true);
        FitWidth(user, 90);
        var link = SceneWidgets.Label(row.SceneObject, "LinkEmoji", "♥", 52, SceneStyle.Pink, bold: true);
        link.Wrap = false;
        link.RectTransform.SizeDelta = new Vector2(60, 90);

        // The pill starts with no width and grows with the name: a name 300 wide gives 300 + 2 *
        // 44 = 388. Its height of 100 is the label's 90 plus 5 above and below, and the radius of
        // 50 makes the ends round.
        var line = UIFactory.Panel("UGCNameLine", row.SceneObject, SceneStyle.LavenderSoft, 50, new Vector2(0, 100));
        line.RaycastTarget = false;
        var lineLayout = line.SceneObject.AddComponent<HorizontalLayoutGroup>();
        lineLayout.Padding = new Padding(44, 44, 5, 5);
        lineLayout.ChildAlignment = TextAnchor.MiddleCenter;
        lineLayout.ChildControlWidth = false;
        lineLayout.ChildControlHeight = false;
        lineLayout.ChildForceExpandWidth = false;
        lineLayout.ChildForceExpandHeight = false;
        line.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var name = SceneWidgets.Label(line.SceneObject, "UGCNameText", "", 52, SceneStyle.Lavender, bold: true);
        FitWidth(name, 90);
    }

    /// <summary>
    /// Makes an empty horizontal scroller; no cards are added here. The scroll view and the event
    /// trigger on the same object are returned together for ViewPanel to hand on.
    /// </summary>
    private static (ScrollRect Scroll, EventTrigger Trigger) Carousel(SceneObject root)
    {
        var scroll = UIFactory.ScrollView("AvatarsScrollRect", root, new Vector2(0, CarouselHeight), vertical: false);
        var rt = scroll.RectTransform;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        rt.AnchoredPosition = new Vector2(0, -30);
        scroll.MovementType = ScrollMovementType.Elastic;
        // The snap decides where the carousel comes to rest, so a flick must not coast on.
        scroll.Inertia = false;

        var content = scroll.Content!;
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // This padding lets the first and last card rest in the middle too. With a viewport of the
        // reference width, neighbouring cards are 640 + 44 = 684 apart, so card i, counted from 0,
        // is centred at a scroll of 684 * i.
        float side = (SceneStyle.ReferenceWidth - CardSize.X) / 2;
        layout.Padding = new Padding(side, side, 0, 0);
        layout.Spacing = CardSpacing;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return (scroll, scroll.SceneObject.AddComponent<EventTrigger>());
    }

    /// <summary>
    /// One sign drives everything: -1 anchors to the left edge, moves 78 inwards and points left,
    /// and 1 mirrors all three. The -30 matches the carousel's own offset, keeping the arrows level
    /// with the cards' middle.
    /// </summary>
    private static void Arrow(SceneObject root, string name, int side)
    {
        var arrow = RoundButton(root, name, side, 112, SceneStyle.Surface.WithAlpha(0.92f), SceneStyle.Lavender);
        var rt = arrow.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(side < 0 ? 0 : 1, 0.5f);
        rt.AnchoredPosition = new Vector2(side * -78, -30);
    }

    /// <summary>A round button with a chevron pointing left (<paramref name="direction"/> -1) or right (1).</summary>
    private static Button RoundButton(SceneObject parent, string name, int direction, int size, Color background, Color ink)
    {
        // A corner radius of half the size turns the square into a circle.
        var button = UIFactory.Button(name, parent, "", background, ink, new Vector2(size, size), 40, size / 2);
        // Drawn, not typed: the font's chevrons are too slight to read as arrows.
        var chevron = UIFactory.Rect("Chevron", button.SceneObject, new Vector2(size * 0.5f, size * 0.5f)).SceneObject;
        // The two strokes meet at the tip, one above the middle and one below. The 14 added to
        // each length, equal to the stroke's thickness, makes them overlap there instead of
        // leaving a notch.
        float leg = size * 0.3f;
        foreach (int stroke in new[] { 1, -1 })
        {
            var bar = UIFactory.Panel("Stroke", chevron, ink, 7, new Vector2(leg + 14, 14));
            bar.RaycastTarget = false;
            // For a left chevron of size 120, leg is 36: the strokes sit at x 2.88 and y 12.6 and
            // -12.6, turned by 45 and -45 degrees. For a right one the shift and both turns change
            // sign.
            bar.RectTransform.AnchoredPosition = new Vector2(direction * -leg * 0.08f, stroke * leg * 0.35f);
            bar.Transform.LocalRotation = 45 * stroke * -direction;
        }
        return button;
    }

    /// <summary>
    /// Anchor and pivot are both at the top middle, so y is the distance from the parent's top to
    /// the element's own top, negative going down.
    /// </summary>
    private static void Top(RectTransform rt, Vector2 size, float y)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Keeps the label on one line and lets the fitter set its width from the text, so the 0 is
    /// only a start. The height is not fitted and must be given.
    /// </summary>
    private static void FitWidth(TextLabel label, float height)
    {
        label.Wrap = false;
        label.RectTransform.SizeDelta = new Vector2(0, height);
        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
    }
}
