using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>Where a card's photo is: on its way, shown, not to be had, or never taken.</summary>
public enum AvatarPhotoState
{
    Loading,
    Shown,
    Failed,
    None,
}

/// <summary>
/// One avatar to pick: its photo, its name and whether it is the user's twin. Until the photo is there the
/// card shows the avatar's initial, pulsing while the photo is on its way, and says so when it cannot come.
/// </summary>
public sealed class AvatarCard
{
    public static readonly Vector2 Size = new(300, 480);
    public static readonly Vector2 PhotoFrameSize = new(260, 350);
    public const string LoadingCaption = "Loading photo…";
    public const string FailedCaption = PictureFailure.OtherCaption;
    public const string NoneCaption = "No photo yet";

    private readonly SceneObject selected;
    private readonly SceneObject tick;
    private readonly Image photo;
    private readonly Image backdrop;
    private readonly SceneObject placeholder;
    private readonly Image disc;
    private readonly TextLabel initial;
    private readonly TextLabel caption;
    private readonly Pulse pulse;
    private readonly Color discColor;
    private readonly Color initialColor;
    private Texture2D? photoTexture;
    private string failedCaption = FailedCaption;

    public AvatarCard(SceneObject parent, DemoAvatar avatar, ToggleGroup group, Action<DemoAvatar> picked)
    {
        Avatar = avatar;
        var card = UIFactory.Panel("Avatar_" + avatar.Id, parent, SceneStyle.Surface, 44, Size);
        Toggle = card.SceneObject.AddComponent<Toggle>();
        Toggle.Colors = new ColorBlock(Color.White, new Color(0.94f, 0.92f, 1f), new Color(0.96f, 0.96f, 0.96f, 0.8f));

        selected = UIFactory.Panel("Selected", card.SceneObject, SceneStyle.LavenderSoft, 44).SceneObject;
        ((RectTransform)selected.Transform).Stretch();
        selected.GetComponent<Image>()!.RaycastTarget = false;

        var frame = UIFactory.Rect("PhotoFrame", card.SceneObject, PhotoFrameSize, new Vector2(0, -20));
        frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f, 1);
        frame.Pivot = new Vector2(0.5f, 1);
        // The card's own stage behind the photo, where the photo is drawn: a seeded portrait covers it with its
        // own, a saved photo (clear around the figure) stands on it.
        backdrop = UIFactory.Rect("PhotoBackdrop", frame.SceneObject).SceneObject.AddComponent<Image>();
        backdrop.Sprite = DressingRoomSceneSprites.Plate(avatar.IsTwin ? SceneStyle.MintSoft : SceneStyle.SkySoft, SceneStyle.Surface);
        backdrop.RaycastTarget = false;
        backdrop.SceneObject.SetActive(false);
        photo = UIFactory.Fill("Photo", frame.SceneObject).SceneObject.AddComponent<Image>();
        photo.PreserveAspect = true;
        photo.RaycastTarget = false;
        photo.SceneObject.SetActive(false);

        placeholder = UIFactory.Rect("Placeholder", frame.SceneObject, new Vector2(190, 190), new Vector2(0, 20)).SceneObject;
        pulse = placeholder.AddComponent<Pulse>();
        disc = placeholder.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(190);
        discColor = disc.Color = avatar.IsTwin ? SceneStyle.MintSoft : SceneStyle.SkySoft;
        disc.RaycastTarget = false;
        initialColor = avatar.IsTwin ? SceneStyle.Mint : SceneStyle.Sky;
        initial = SceneWidgets.Label(placeholder, "Initial", avatar.Name.Length > 0 ? avatar.Name[..1].ToUpperInvariant() : "?", 90,
            initialColor, bold: true);
        initial.RectTransform.Stretch();
        caption = SceneWidgets.Label(frame.SceneObject, "PhotoStatus", "", 24, SceneStyle.Muted, bold: true);
        caption.Wrap = false;
        caption.RectTransform.AnchorMin = caption.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        caption.RectTransform.SizeDelta = new Vector2(260, 44);
        caption.RectTransform.AnchoredPosition = new Vector2(0, 40);

        var name = SceneWidgets.Label(card.SceneObject, "Name", avatar.Name, 38, SceneStyle.Ink, bold: true);
        name.Wrap = false;
        name.RectTransform.AnchorMin = name.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        name.RectTransform.SizeDelta = new Vector2(280, 56);
        name.RectTransform.AnchoredPosition = new Vector2(0, 88);

        // "Character" keeps clear of the tag's round ends on the narrowest screens too.
        var tag = UIFactory.Panel("Tag", card.SceneObject, avatar.IsTwin ? SceneStyle.MintSoft : SceneStyle.SkySoft, 22, new Vector2(196, 44));
        tag.RectTransform.AnchorMin = tag.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        tag.RectTransform.AnchoredPosition = new Vector2(0, 38);
        tag.RaycastTarget = false;
        var tagText = SceneWidgets.Label(tag.SceneObject, "TagText", avatar.IsTwin ? "You" : "Character", 26,
            avatar.IsTwin ? SceneStyle.Mint : SceneStyle.Sky, bold: true);
        tagText.RectTransform.Stretch();
        tagText.Wrap = false;

        tick = UIFactory.Rect("Tick", card.SceneObject, new Vector2(64, 64), new Vector2(-18, -18)).SceneObject;
        var tickRect = (RectTransform)tick.Transform;
        tickRect.AnchorMin = tickRect.AnchorMax = Vector2.One;
        tickRect.Pivot = Vector2.One;
        var tickDisc = tick.AddComponent<Image>();
        tickDisc.Sprite = UISprites.Circle(64);
        tickDisc.Color = SceneStyle.Lavender;
        tickDisc.RaycastTarget = false;
        var mark = SceneWidgets.Label(tick, "Mark", "✓", 38, Color.White, bold: true);
        mark.RectTransform.Stretch();

        ShowSelected(false);
        ShowPlaceholder(string.IsNullOrEmpty(avatar.PhotoPath) ? AvatarPhotoState.None : AvatarPhotoState.Loading);
        Toggle.Group = group;
        Toggle.OnValueChanged.AddListener(on =>
        {
            ShowSelected(on);
            if (on) picked(avatar);
        });
    }

    public DemoAvatar Avatar { get; }

    public Toggle Toggle { get; }

    public bool HasPhoto => photo.SceneObject.ActiveSelf;

    public AvatarPhotoState PhotoState { get; private set; }

    /// <summary>What the card says about its photo; empty once the photo is shown.</summary>
    public string PhotoCaption => caption.SceneObject.ActiveSelf ? caption.Text : "";

    public bool IsPulsing => pulse.Enabled && placeholder.ActiveSelf;

    /// <summary>Shows it as the chosen one without telling anyone, for a choice made by the page itself.</summary>
    public void Select()
    {
        Toggle.SetIsOnWithoutNotify(true);
        ShowSelected(true);
    }

    /// <summary>Takes the photo; the card owns it from now on.</summary>
    public void SetPhoto(Texture2D texture)
    {
        photoTexture?.Dispose();
        photoTexture = texture;
        var region = PhotoRegion(texture.Width, texture.Height);
        photo.Sprite = new Sprite(texture, region, new Vector2(0.5f, 0.5f), "photo-" + Avatar.Id);
        photo.SceneObject.SetActive(true);
        PlaceBackdrop(region);
        placeholder.SetActive(false);
        caption.SceneObject.SetActive(false);
        PhotoState = AvatarPhotoState.Shown;
    }

    /// <summary>
    /// The part of a photo the frame shows: a portrait whole, the square photo a save takes with part of its
    /// sides given up, so that its figure stands as tall as the seeded portraits' beside it.
    /// </summary>
    public static Rect PhotoRegion(int width, int height) => PhotoFraming.Region(width, height, PhotoFrameSize.X / PhotoFrameSize.Y);

    /// <summary>
    /// Where the photo is drawn in the frame (fitted whole, centred), a little inside, as a seeded portrait's own
    /// rounded stage lies inside its picture.
    /// </summary>
    public static Rect PhotoArea(Rect region)
    {
        float shape = region.Width / region.Height;
        float w = MathF.Min(PhotoFrameSize.X, PhotoFrameSize.Y * shape), h = w / shape;
        return new Rect(-w / 2 + w * PortraitInset.X, -h / 2 + h * PortraitInset.Y, w * (1 - 2 * PortraitInset.X), h * (1 - 2 * PortraitInset.Y));
    }

    /// <summary>The margin of a seeded portrait around its rounded stage, as shares of its width and height.</summary>
    private static readonly Vector2 PortraitInset = new(8f / 300, 8f / 500);

    private void PlaceBackdrop(Rect region)
    {
        var area = PhotoArea(region);
        var rt = backdrop.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = area.Size;
        rt.AnchoredPosition = area.Center;
        backdrop.SceneObject.SetActive(true);
    }

    /// <summary>The photo could not be fetched or read: the initial stays, greyed, and the card says why in <paramref name="why"/>.</summary>
    public void ShowPhotoFailed(string why = FailedCaption)
    {
        failedCaption = why;
        ShowPlaceholder(AvatarPhotoState.Failed);
    }

    /// <summary>The avatar has no photo (yet): its initial, still, with a word why.</summary>
    public void ShowNoPhoto() => ShowPlaceholder(AvatarPhotoState.None);

    private void ShowPlaceholder(AvatarPhotoState state)
    {
        PhotoState = state;
        photo.SceneObject.SetActive(false);
        backdrop.SceneObject.SetActive(false);
        placeholder.SetActive(true);
        bool failed = state == AvatarPhotoState.Failed;
        disc.Color = failed ? SceneStyle.LavenderSoft : discColor;
        initial.Color = failed ? SceneStyle.Muted : initialColor;
        pulse.Enabled = state == AvatarPhotoState.Loading;
        caption.SceneObject.SetActive(true);
        caption.Text = state switch
        {
            AvatarPhotoState.Loading => LoadingCaption,
            AvatarPhotoState.Failed => failedCaption,
            _ => NoneCaption,
        };
        caption.Color = failed ? SignInPage.ErrorInk : SceneStyle.Muted;
    }

    /// <summary>Removes the card and lets its photo go.</summary>
    public void Remove()
    {
        SceneObject.DestroyImmediate(Toggle.SceneObject);
        photoTexture?.Dispose();
        photoTexture = null;
    }

    private void ShowSelected(bool on)
    {
        selected.SetActive(on);
        tick.SetActive(on);
    }
}
