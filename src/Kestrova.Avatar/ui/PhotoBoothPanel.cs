using Kestrova.Engine;
using Kestrova.Engine.Files;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using Kestrova.Skeleton;

/// <summary>
/// The photo booth over the customisation sheet: the avatar as it is dressed now, in a pose, on a backdrop, framed
/// head or whole, at 512, 1024 or 2048 pixels; "Save picture" and "Sticker" keep it in the pictures folder. The
/// preview is the picture itself, drawn at <see cref="PreviewSize"/> by the same renderer. Opening and closing change
/// nothing of the outfit: the booth poses a copy.
/// </summary>
public class PhotoBoothPanel : BasePanel
{
    public const string BtnPhotoName = "BtnPhoto";
    public const string BtnCloseName = "BtnCloseBooth";
    public const string BtnSavePictureName = "BtnSavePicture";
    public const string BtnSaveStickerName = "BtnSaveSticker";
    public const string TogHeadName = "TogFramingHead";
    public const string TogBodyName = "TogFramingBody";
    public const string PosePrefix = "Pose";
    public const string BackdropPrefix = "Backdrop";
    public const string SizePrefix = "TogSize";
    public const int PreviewSize = 512;
    public static readonly int[] Sizes = [512, 1024, 2048];

    public const string SavedToastPrefix = "Saved to ";
    public const string NotSavedToast = "The picture could not be made";
    public const float ToastSeconds = 3;
    private const string NotKeptLog = "Booth picture not saved: ";

    // Scene data.
    public SkeletonAnimation? avatar;
    public List<string> poses = ["idle"];
    public List<BoothBackdrop> backdrops = [new("None", null)];
    /// <summary>Each backdrop's thumbnail, in the order of <see cref="backdrops"/>: filled when the booth first opens.</summary>
    public List<Image> backdropThumbnails = [];
    public BoothFraming headFraming;
    public BoothFraming bodyFraming;
    public RawImage? preview;

    private BoothAvatar? copy;
    private SoftwareRenderer? renderer;
    private Texture2D? previewPicture;
    private int drawnLook;
    private BoothShot? drawnShot;
    private bool busy;

    public string Pose { get; private set; } = "idle";
    public BoothBackdrop Backdrop { get; private set; } = new("None", null);
    public bool HeadFraming { get; private set; }
    public int Size { get; private set; } = 1024;

    private static PhotoBoothPanel? shown;

    static PhotoBoothPanel() => LifetimeRegistry.Register(typeof(PhotoBoothPanel), () => shown = null);

    /// <summary>Whether the booth is open in the scene now: the edit shortcuts under it stand back.</summary>
    public static bool IsOpen => shown is { IsDestroyed: false } p && p.SceneObject.ActiveInHierarchy;

    protected override void OnEnable() => shown = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(shown, this)) shown = null;
    }

    /// <summary>Control names of the poses and backdrops: "Pose" + "Wave" for "wave".</summary>
    public static string PoseToggleName(string pose) => PosePrefix + Capitalised(pose);

    public static string BackdropToggleName(string backdrop) => BackdropPrefix + Capitalised(backdrop);

    private static string Capitalised(string name) =>
        string.Concat(name.Split('_', '-', ' ').Where(p => p.Length > 0).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));

    /// <summary>The picture the booth would keep now.</summary>
    public BoothShot CurrentShot(int? size = null) =>
        new(Pose, Backdrop.Picture, HeadFraming ? headFraming : bodyFraming, size ?? Size);

    /// <summary>Wakes when first opened, with its controls in place and the scene's data set.</summary>
    protected override void Awake()
    {
        base.Awake();
        Pose = poses.FirstOrDefault() ?? "idle";
        // A picture worth keeping from the first press: the first backdrop with a picture, not the bare ground.
        Backdrop = backdrops.FirstOrDefault(b => !b.IsBare) ?? backdrops.FirstOrDefault() ?? Backdrop;
        // The pictures are read now, not when the scene is built: a scene that never opens the booth holds none.
        for (int i = 0; i < backdrops.Count && i < backdropThumbnails.Count; i++)
            if (backdrops[i].Picture is { } picture) backdropThumbnails[i].Sprite = Sprite.FromTexture(picture);
        EscapeAction.PressOnEscape(SceneObject, () => GetControl<Button>(BtnCloseName));
    }

    /// <summary>Opens the booth on the avatar as it is dressed now, with the choices made last time.</summary>
    public void Open()
    {
        if (avatar is not { IsValid: true }) return;
        SceneObject.SetActive(true);
        ShowChoices();
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void OnClick(string btnName)
    {
        switch (btnName)
        {
            case BtnCloseName: Close(); break;
            case BtnSavePictureName: Keep(sticker: false).Forget(NotKeptLog); break;
            case BtnSaveStickerName: Keep(sticker: true).Forget(NotKeptLog); break;
        }
    }

    protected override void OnValueChanged(string toggleName, bool value)
    {
        if (!value) return;
        if (toggleName == TogHeadName) HeadFraming = true;
        else if (toggleName == TogBodyName) HeadFraming = false;
        else if (toggleName.StartsWith(SizePrefix, StringComparison.Ordinal) && int.TryParse(toggleName.AsSpan(SizePrefix.Length), out var size)
            && Sizes.Contains(size)) Size = size;
        else if (poses.FirstOrDefault(p => PoseToggleName(p) == toggleName) is { } pose) Pose = pose;
        else if (backdrops.FirstOrDefault(b => BackdropToggleName(b.Name) == toggleName) is { } backdrop) Backdrop = backdrop;
    }

    /// <summary>The toggles show the booth's choices (a reopened booth keeps them).</summary>
    private void ShowChoices()
    {
        Set(PoseToggleName(Pose));
        Set(BackdropToggleName(Backdrop.Name));
        Set(HeadFraming ? TogHeadName : TogBodyName);
        Set(SizePrefix + Size);
    }

    private void Set(string toggle) => GetControl<Toggle>(toggle)?.SetIsOnWithoutNotify(true);

    /// <summary>The preview is drawn again when a choice or what the avatar wears changed, and only then.</summary>
    protected override void LateUpdate()
    {
        if (avatar is not { IsValid: true } source) return;
        var look = BoothAvatar.LookOf(source);
        var shot = CurrentShot(PreviewSize);
        if (look == drawnLook && shot == drawnShot) return;
        var pixels = Draw(shot);
        previewPicture ??= new Texture2D(PreviewSize, PreviewSize, null, "booth-preview");
        pixels.CopyTo(previewPicture.Pixels, 0);
        previewPicture.Apply();
        if (preview != null) preview.Texture = previewPicture;
        drawnLook = look;
        drawnShot = shot;
    }

    /// <summary>Draws a picture of the avatar as it is now. Main thread.</summary>
    public byte[] Draw(BoothShot shot)
    {
        copy ??= new BoothAvatar(avatar!.SkeletonData!);
        copy.Dress(avatar!);
        renderer ??= new SoftwareRenderer(1, 1);
        return PhotoBoothService.Draw(renderer, copy, shot);
    }

    /// <summary>
    /// Draws the picture now, then encodes and keeps it on a worker; a toast says where it went, or why it could
    /// not be kept (nothing else changes then). One picture at a time: a press while one is being kept is ignored.
    /// </summary>
    public async Task<string?> Keep(bool sticker)
    {
        if (busy || avatar is not { IsValid: true }) return null;
        busy = true;
        SetSaving(true);
        try
        {
            var shot = sticker ? CurrentShot() with { Backdrop = null } : CurrentShot();
            var pixels = Draw(shot);
            var name = AvatarName();
            var transparent = shot.Backdrop == null;
            var path = await Task.Run(() =>
            {
                var png = sticker ? PhotoBoothService.Sticker(pixels, shot.Size) : PhotoBoothService.Picture(pixels, shot.Size, transparent);
                return PhotoBoothService.Keep(name, sticker, png);
            });
            Log.Info($"Booth picture saved: {path}");
            Toast.Show(SavedToastPrefix + PhotoBoothService.ShortPath(path, Environment.GetEnvironmentVariable("HOME")), ToastSeconds);
            return path;
        }
        catch (PictureSaveException ex)
        {
            Log.Warning(NotKeptLog + ex.Message);
            Toast.Show(ex.Message, ToastSeconds);
            return null;
        }
        catch (Exception ex)
        {
            Log.Error(NotKeptLog + ex);
            Toast.Show(NotSavedToast, ToastSeconds);
            return null;
        }
        finally
        {
            busy = false;
            if (!IsDestroyed) SetSaving(false);
        }
    }

    private void SetSaving(bool saving)
    {
        foreach (var name in new[] { BtnSavePictureName, BtnSaveStickerName })
            if (GetControl<Button>(name) is { } b) b.Interactable = !saving;
    }

    /// <summary>The avatar's own name for the file: the soul's, else the user's, else "avatar".</summary>
    private static string AvatarName()
    {
        var store = FirestoreDataManager.Instance;
        var soul = store.CurrentUGC?.Name;
        if (!string.IsNullOrWhiteSpace(soul)) return soul;
        var user = store.CurrentUser?.DisplayName;
        return string.IsNullOrWhiteSpace(user) ? "avatar" : user;
    }

    protected override void OnDestroy()
    {
        previewPicture?.Dispose();
        renderer?.Dispose();
        foreach (var backdrop in backdrops) backdrop.Release();
    }
}
