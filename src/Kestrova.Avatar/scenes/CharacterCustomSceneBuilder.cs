/*
 * Assembles the whole customisation scene in code and returns its controller. Register ties Build
 * to the scene name, so loading that scene runs it with the captured data. Build first creates the
 * equip state and the stage, then the canvas with its templates, view bar, sheet, photo booth and
 * overlays, and last the controller. The order matters: later steps fill in references on objects
 * made earlier, such as the view on the stage framing and the first tabs on the zoom, and canvas
 * children made later are drawn over earlier ones.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;
using L = CharacterCustomSceneLayout;

/// <summary>
/// The customisation scene, "CharacterCustomScene": the avatar on its stage with the zoom and the two photo
/// cameras, the equip state and skeleton assembly, and the canvas with the view bar, the item sheet (tabs,
/// grids, palettes, filter) and every overlay. It reads no cloud: the controller starts the loading.
/// </summary>
public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// The name is borrowed from the main scene's controller, so both scenes refer to this one by
    /// the same constant.
    /// </summary>
    public const string SceneName = MainControllerMainScene.CharacterCustomSceneName;

    /// <summary>
    /// The data is captured once and reused each time the scene is built. The null check makes a
    /// missing record fail at registration instead of at the first load.
    /// </summary>
    public static void Register(CharacterCustomSceneData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        SceneManager.Register(SceneName, _ => Build(data));
    }

    /// <summary>
    /// Creates objects in dependency order; before moving a step, check which earlier results it
    /// reads. The null check is repeated because Build can also be called without Register.
    /// </summary>
    public static MainControllerCharacterCustomScene Build(CharacterCustomSceneData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Created only when none exists yet, so building the scene again does not add a second
        // one.
        if (!MainThreadController.Exists()) new SceneObject("MainThreadController").AddComponent<MainThreadController>();

        var equips = new SceneObject("EquipsManager").AddComponent<EquipsManager>();
        // The spreads make new collections, so changes the manager makes to its own lists do not
        // reach the data record, which later builds use again.
        equips.EquipTypesCanUnequip = [.. data.EquipTypesCanUnequip];
        equips.FacialEquipType = [.. data.FacialEquipType];
        equips.ClothesEquipType = [.. data.ClothesEquipType];
        new SceneObject("InitialEquipHandler").AddComponent<InitialEquipHandler>();
        // Outfit history hook: undo, redo, randomise and compare live in their own objects.
        new SceneObject("OutfitHistory").AddComponent<OutfitHistory>();

        // The stage comes first because the zoom and the framing are both needed below, where the
        // view and the sheet complete them.
        var (zoom, framing) = BuildStage(data);

        var canvasObj = SceneWidgets.SceneCanvas("CharacterCustomCanvas").SceneObject;
        var templates = new SceneObject("Templates", canvasObj);
        // Switched off before anything is added, so the templates are built under an inactive
        // parent and do not show on the canvas.
        templates.SetActive(false);
        var itemTemplate = ItemCardTemplate(templates);
        var colorTemplate = ColorButtonTemplate(templates);

        var safeArea = SceneWidgets.SafeArea(canvasObj);
        // The working interface wakes when the controller shows it, after the data is in: its panels read it when they start.
        safeArea.SceneObject.SetActive(false);
        var stack = safeArea.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.ChildControlHeight = true;
        stack.ChildControlWidth = true;
        // Spare height is not shared out among the children, so the view keeps the fixed height
        // ViewBar gives it instead of being stretched.
        stack.ChildForceExpandHeight = false;
        stack.ChildForceExpandWidth = true;

        var view = ViewBar(safeArea.SceneObject);
        // The cast holds because ViewBar makes its root with UIFactory.Rect. Until this line the
        // framing has a camera but no view.
        framing.View = (RectTransform)view.Transform;
        var sheet = Sheet(safeArea.SceneObject, data, itemTemplate, colorTemplate, equips);
        // The view and the zoom were made before the sheet, so their references to its tabs can
        // only be filled in here.
        view.facialCategory = sheet.FacialTabs.SceneObject;
        view.clothesCategory = sheet.ClothesTabs.SceneObject;
        zoom.curFacialPart = sheet.FirstFacialTab;
        zoom.curClothesPart = sheet.FirstClothesTab;

        var canvas = canvasObj.AddComponent<CharacterCustomCanvas>();
        var band = canvasObj.AddComponent<ToastBand>();
        // These lookups go by object name: renaming "TopBar" in ViewBar or "Sheet" in the sheet
        // makes Find return null, and the scene build then fails with a null reference.
        band.TopBar = view.SceneObject.Find("TopBar")!.GetComponent<RectTransform>();
        band.Sheet = safeArea.SceneObject.Find("Sheet")!.GetComponent<RectTransform>();
        // Photo booth hook: its panel lies over the sheet and under every overlay.
        PhotoBoothBuilder.Build(canvasObj, data, zoom.GetComponent<SkeletonAnimation>()!,
            view.SceneObject.Find(PhotoBoothPanel.BtnPhotoName)!.GetComponent<Button>()!);
        // Must come before the controller is set up, which reads the LoadingPanel assigned in
        // here, and after the photo booth, so that the overlays are drawn above it.
        Overlays(canvas);
        Looks(view.SceneObject, canvas, safeArea, zoom);

        var controller = new SceneObject("MainController").AddComponent<MainControllerCharacterCustomScene>();
        controller.LoadingPanel = canvas.LoadingPanel;
        controller.safeAreaPanel = safeArea;
        controller.colorButtonsLoaders = [.. sheet.Palettes];
        controller.CustomObjectsPanel = sheet.Objects;
        // The base assets component is added to the controller's own object, so it lives as long
        // as the controller does.
        controller.baseAssets = BaseAssets(controller.SceneObject, data);
        return controller;
    }

    /// <summary>
    /// The camera (with its framing, which the view completes) and scenery, the avatar with its zoom, the skeleton
    /// assembly and the photo cameras.
    /// </summary>
    private static (CharacterZoom, StageFraming) BuildStage(CharacterCustomSceneData data)
    {
        var eye = new SceneObject("StageCamera");
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = L.StageCameraSize;
        var framing = eye.AddComponent<StageFraming>();
        framing.Camera = camera;
        camera.BackgroundColor = L.StageBottom;
        // An orthographic size is half the visible height, so 2 × 9.6 = 19.2 units fill the camera
        // from top to bottom. Order -100 keeps the backdrop behind the glow (-90) and the shadow
        // (-10).
        Scenery("Backdrop", StageArt.Gradient(L.StageTop, L.StageBottom), Vector2.Zero, -100, new Vector2(60, 2 * L.StageCameraSize));
        var glow = Scenery("Glow", StageArt.Glow(Color.White.WithAlpha(0.8f)), new Vector2(0, 3.8f), -90, new Vector2(9, 9));
        var glowZoom = glow.AddComponent<ZoomUI>();
        // The same position the glow was created at; change both together, or the glow will jump
        // when the zoom first applies it.
        glowZoom.zoomOutPositon = new Vector3(0, 3.8f, 0);
        glowZoom.zoomOutScale = 9;
        glowZoom.zoomInPositon = new Vector3(0, 4.2f, 0);
        glowZoom.zoomInScale = 12;

        var avatar = new SceneObject("Avatar");
        avatar.Transform.LocalPosition = L.FullBodyPosition;
        avatar.Transform.LocalScale = new Vector3(L.FullBodyScale);
        var shadow = Scenery("Shadow", StageArt.Shadow(Color.FromBytes(70, 60, 110, 70)), new Vector2(0, -0.05f), -10, new Vector2(3.4f, 0.7f));
        // Without keeping the world position, the shadow's offset and size become relative to the
        // avatar. It then moves and scales with the zoom: a width of 3.4 shows as 3.57 at scale
        // 1.05 and as 5.1 at 1.5.
        shadow.SetParent(avatar, worldPositionStays: false);

        // The visuals, the player and the equip system below must all get this one skeleton
        // component, or outfit changes and animation would act on different figures.
        var skeleton = avatar.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data.Skeleton;
        skeleton.AnimationName = data.IdleAnimation;
        var visuals = avatar.AddComponent<EquipsVisualsComponent>();
        visuals.skeletonAnimation = skeleton;
        visuals.templateSkinName = data.TemplateSkinName;
        var player = avatar.AddComponent<PlayerController>();
        player.skeletonAnimation = skeleton;
        player.track0 = data.IdleAnimation;
        // The space bar is the greeting's: it must not also press the focused card (Enter does that).
        avatar.AddComponent<ReservedKeys>().Keys = [Key.Space];

        var system = new SceneObject("EquipSystem").AddComponent<EquipSystem>();
        system.skeletonAnimation = skeleton;
        system.skeletonDataAsset = data.Skeleton;
        system.target = visuals;
        // Each hook is rebuilt with slot lists of its own, so changes made to them while the scene
        // runs do not leak into the shared data and the next build.
        system.equippables = data.EquipHooks.Select(h => new EquipSystem.EquipHook
        {
            type = h.type,
            slotsToEquip = [.. h.slotsToEquip],
            slotsToColor = [.. h.slotsToColor],
            realatedSkinSlots = [.. h.realatedSkinSlots],
            skin = h.skin,
        }).ToList();

        // Both cameras are made before the zoom, which holds them to resize them. The full-body
        // photo has a transparent background, the head shot an opaque one.
        var full = PhotoCamera(avatar, "AvatarFullBodyShotCamera", PhotoType.FullBody, L.FullBodyPhotoPixels, L.FullBodyShotCentre, true);
        var head = PhotoCamera(avatar, "AvatarHeadShotCamera", PhotoType.Head, L.HeadPhotoPixels, L.HeadShotCentre, false);
        var photos = new SceneObject("ExportPNGCameraManager").AddComponent<ExportPNGCameraManager>();
        photos.AvatarFullBodyShotCamera = full;
        photos.AvatarHeadShotCamera = head;

        var zoom = avatar.AddComponent<CharacterZoom>();
        // The zoomed-out values repeat the position and scale the avatar was given above, so the
        // scene starts in the zoomed-out state.
        zoom.zoomOutPositon = L.FullBodyPosition;
        zoom.zoomOutScale = L.FullBodyScale;
        zoom.zoomInPositon = L.HalfBodyPosition;
        zoom.zoomInScale = L.HalfBodyScale;
        zoom.AvatarFullBodyShotCamera = full;
        zoom.AvatarHeadShotCamera = head;
        // The cameras ride on the avatar, so their sizes follow its scale to keep each photo's framing.
        zoom.fullBodyShotCameraZoomOutSize = L.FullBodyShotSize * L.FullBodyScale;
        // For the whole figure this gives 3.9 × 1.05 = 4.095 zoomed out and 3.9 × 1.5 = 5.85
        // zoomed in; for the head, 1.47 and 2.1. Avatar and view grow by the same factor, so the
        // photo looks the same in either state.
        zoom.fullBodyShotCameraZoomInSize = L.FullBodyShotSize * L.HalfBodyScale;
        zoom.headShotCameraZoomOutSize = L.HeadShotSize * L.FullBodyScale;
        zoom.headShotCameraZoomInSize = L.HeadShotSize * L.HalfBodyScale;
        // PhotoCamera leaves the size unset, so it is given here, matching the avatar's starting
        // scale.
        full.Camera!.OrthographicSize = zoom.fullBodyShotCameraZoomOutSize;
        head.Camera!.OrthographicSize = zoom.headShotCameraZoomOutSize;
        return (zoom, framing);
    }

    /// <summary>
    /// Takes the size wanted in world units and works out the scale from the sprite's natural size,
    /// pixels divided by pixels per unit. A 200-pixel sprite at 100 pixels per unit is 2 units
    /// wide, so a wanted width of 9 gives a scale of 4.5. The sprite must not have a zero width or
    /// height.
    /// </summary>
    private static SceneObject Scenery(string name, Sprite sprite, Vector2 at, int order, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        var world = sprite.Rect.Size / sprite.PixelsPerUnit;
        obj.Transform.LocalScale = new Vector3(size.X / world.X, size.Y / world.Y, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        // The photo cameras mask out this layer, so whatever is made here appears on the stage but
        // not in the photos.
        renderer.Layer = L.SceneryLayer;
        return obj;
    }

    /// <summary>
    /// The centre is in the avatar's local space, so the camera follows the zoom. The full-body
    /// centre at 3.6 lies at 3.6 × 1.05 - 0.2 = 3.58 in the world when zoomed out, and at 3.6 × 1.5
    /// - 3.3 = 2.1 when zoomed in.
    /// </summary>
    private static ExportPNGCamera PhotoCamera(SceneObject avatar, string name, PhotoType type, int pixels, Vector2 centre, bool alpha)
    {
        var obj = new SceneObject(name, avatar);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = alpha ? Color.Clear : L.StageBottom;
        // Clears a single bit: layer 1 gives the mask 2, and its complement keeps all other layers
        // visible.
        camera.CullingMask = ~(1 << L.SceneryLayer);
        camera.TargetTexture = new RenderTexture(pixels, pixels, name);
        var export = obj.AddComponent<ExportPNGCamera>();
        export.Camera = camera;
        // The exporter shares the camera's own texture, so it reads exactly what that camera has
        // drawn.
        export.TargetTexture = camera.TargetTexture;
        export.PhotoType = type;
        export.IsUsingAlpha = alpha;
        return export;
    }

    private static AvatarBaseAssets BaseAssets(SceneObject owner, CharacterCustomSceneData data)
    {
        var assets = owner.AddComponent<AvatarBaseAssets>();
        assets.emptySprite = data.EmptySprite;
        // A skin type missing from BodyAssets does not throw: its own name is used as the address
        // instead. The three lines below work the same way.
        assets.nude = data.BodyAssets.GetValueOrDefault(SkinTypeConstants.Nude, SkinTypeConstants.Nude);
        assets.nudeUnderwear = data.BodyAssets.GetValueOrDefault(SkinTypeConstants.NudeUnderwear, SkinTypeConstants.NudeUnderwear);
        assets.special00 = data.BodyAssets.GetValueOrDefault(SkinTypeConstants.Special00, SkinTypeConstants.Special00);
        assets.special01 = data.BodyAssets.GetValueOrDefault(SkinTypeConstants.Special01, SkinTypeConstants.Special01);
        assets.basePieces = [.. data.BasePieces];
        assets.defaultEquipAssets = [.. data.DefaultEquipAssets];
        return assets;
    }

    /// <summary>The overlays, in drawing order: the buy list under the mask, prompts over it, the loading screen and its failure prompt last.</summary>
    private static void Overlays(CharacterCustomCanvas canvas)
    {
        // All overlays become children of the same canvas object, so the order of these calls is
        // their drawing order. Moving one changes what it covers, for example whether the mask
        // dims the buy list.
        var root = canvas.SceneObject;
        canvas.BuyPanel = PurchaseOverlaysBuilder.BuyPanel(root);
        canvas.MaskPanel = PromptFactory.Mask(root);
        canvas.ConfirmPurchasePromptPanel = PurchaseOverlaysBuilder.ConfirmPurchasePrompt(root);
        canvas.NotSavePromptPanel = PromptFactory.Prompt<NotSavePromptPanel>(root, "NotSavePromptPanel", PromptCaptions.NotSave, Color.Clear);
        canvas.ReloadPromptPanel = PromptFactory.Prompt<ReloadPromptPanel>(root, "ReloadPromptPanel", PromptCaptions.Reload, Color.Clear);
        canvas.DotsLoadingPanel = DotsPanel(root);
        canvas.LoadingPanel = LoadingPanelFactory.Loading(root, "Getting your wardrobe ready…");
        canvas.LoadingReloadPromptPanel = PromptFactory.Prompt<LoadingReloadPromptPanel>(root, "LoadingReloadPromptPanel", PromptCaptions.LoadingReload);
    }

    private static DotsLoadingAnimation DotsPanel(SceneObject canvas)
    {
        var root = UIFactory.Rect("DotsLoadingPanel", canvas, new Vector2(260, 140)).SceneObject;
        // Hidden before the animation is added, so the panel stays out of sight until something
        // activates it.
        root.SetActive(false);
        // A radius of 70 is half the panel's height of 140, which gives the card round ends. It is
        // made before the dots so that they are drawn on top of it.
        var card = UIFactory.Panel("Card", root, SceneStyle.Surface, 70);
        card.RectTransform.Stretch();
        var purple = UIFactory.Rect("PurpleDot", root, new Vector2(48, 48));
        var pink = UIFactory.Rect("PinkDot", root, new Vector2(48, 48));
        purple.SceneObject.AddComponent<Image>().Sprite = UISprites.Circle(48);
        purple.SceneObject.GetComponent<Image>()!.Color = SceneStyle.Lavender;
        pink.SceneObject.AddComponent<Image>().Sprite = UISprites.Circle(48);
        pink.SceneObject.GetComponent<Image>()!.Color = SceneStyle.Pink;
        var dots = root.AddComponent<DotsLoadingAnimation>();
        dots.purpleDotRectTransform = purple;
        dots.pinkDotRectTransform = pink;
        // The two resting places are 88 units apart, so dots 48 wide keep a gap of 40 between
        // them.
        dots.formerDotPos = -44;
        dots.latterDotPos = 44;
        return dots;
    }
}
