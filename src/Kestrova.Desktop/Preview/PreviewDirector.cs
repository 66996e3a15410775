using System.Numerics;
using Kestrova.Desktop.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// Opens the wardrobe in the cloud, then either changes the avatar's outfit every
/// <see cref="OutfitSeconds"/> (portrait screens) or photographs twelve outfits into the grid (square or wider).
/// </summary>
public sealed class PreviewDirector : Component
{
    public const float OutfitSeconds = 1.5f;

    // The wall is the same twelve outfits every run, so the picture made of it can be compared between runs.
    public const int GridSeed = 7;

    private PreviewAvatar? avatar;
    private DemoAccount? account;

    public void Setup(PreviewAvatar avatar, DemoAccount account)
    {
        this.avatar = avatar;
        this.account = account;
    }

    // Decided on the first frame, once the host has given the screen its size.
    protected override void Start() => (Screen.Width >= Screen.Height ? RunGrid() : RunStage()).Forget("The preview stopped: ");

    private async Task RunStage()
    {
        var view = new StageView();
        view.ShowStatus("Dressing up…");
        try
        {
            var (wardrobe, dresser) = await Open();
            var outfits = new RandomOutfits(wardrobe, avatar!.Config, new Random());
            while (!IsDestroyed)
            {
                var due = GameTime.Time + OutfitSeconds;
                view.ShowOutfit(await dresser.PutOn(outfits.Next()));
                // The outfit taken off leaves its decoded and cloned pictures behind, megabytes on the
                // large object heap that only a full collection frees; the run allocates too little
                // else to bring one about, so without this the heap grows with every outfit.
                GC.Collect(2, GCCollectionMode.Forced, blocking: true);
                // Tints take effect at the dispatcher's next drain.
                await Frames.NextFrame();
                PreviewScene.Settled = true;
                await Frames.Until(() => GameTime.Time >= due);
            }
        }
        catch (Exception e)
        {
            Fail(e, view.ShowStatus);
        }
    }

    private async Task RunGrid()
    {
        var view = new GridView(Screen.Width, Screen.Height);
        view.ShowStatus("Dressing up…");
        try
        {
            var (wardrobe, dresser) = await Open();
            var outfits = new RandomOutfits(wardrobe, avatar!.Config, new Random(GridSeed));
            var camera = PhotoCamera(view.PhotoWidth, view.PhotoHeight);
            for (int i = 0; i < GridView.Count && !IsDestroyed; i++)
            {
                var worn = await dresser.PutOn(outfits.Next());
                await Frames.NextFrame();
                var photo = ImageCodec.Decode(await ExportPNGService.ExportPNG(camera));
                view.Show(i, new Texture2D(photo.Width, photo.Height, photo.Rgba, $"outfit-{i + 1}"), OutfitCaption.Describe(worn, 3));
                view.ShowStatus($"Outfit {i + 1} of {GridView.Count}");
            }
            view.ShowStatus($"{GridView.Count} random outfits from the demo catalogue");
            PreviewScene.Settled = true;
        }
        catch (Exception e)
        {
            Fail(e, view.ShowStatus);
        }
    }

    private async Task<(PreviewWardrobe, OutfitDresser)> Open()
    {
        var who = account!;
        var wardrobe = await Task.Run(() => PreviewWardrobe.OpenAsync(who));
        await Frames.SwitchToMainThread();
        return (wardrobe, await OutfitDresser.PrepareAsync(avatar!, wardrobe));
    }

    /// <summary>A full-body photo camera like the customisation scene's, framed so the whole figure fits the photo.</summary>
    private ExportPNGCamera PhotoCamera(int width, int height)
    {
        var shadow = new SceneObject("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        var ground = shadow.AddComponent<SpriteRenderer>();
        ground.Sprite = SoftArt.Shadow(128, 32, Color.FromBytes(70, 60, 110, 70), 128 / 3.2f);
        ground.SortingOrder = -10;

        var obj = new SceneObject("AvatarFullBodyShotCamera");
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(0, PreviewAvatar.Height / 2 - 0.05f, 0);
        var camera = obj.AddComponent<Camera>();
        // Tall enough for the figure, wide enough for arms and hair in a narrow photo.
        camera.OrthographicSize = MathF.Max(PreviewAvatar.Height / 2 + 0.3f, 2.1f * height / width);
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = new RenderTexture(width, height, obj.Name);
        var export = obj.AddComponent<ExportPNGCamera>();
        export.Camera = camera;
        export.PhotoType = PhotoType.FullBody;
        export.IsUsingAlpha = true;
        return export;
    }

    private static void Fail(Exception e, Action<string> show)
    {
        Log.Error("Preview: " + e);
        show("The avatar could not be dressed: " + e.Message);
        PreviewScene.Settled = true;
    }
}
