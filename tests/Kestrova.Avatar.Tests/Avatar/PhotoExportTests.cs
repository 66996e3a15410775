/*
 * Checks the export of avatar photos to PNG, using a software renderer and an avatar that the
 * constructor dresses in the default outfit before each test. A test builds a camera, normally
 * switches its scene object off, asks ExportPNGService for a photo and steps the engine until the
 * returned task completes. It then decodes the bytes or inspects the error, and looks at whether
 * the camera was left on or off. Exports advance only while frames are stepped, so waiting on a
 * task without stepping would hang. Frame timing comes from ActiveFrameProbe, whose list is
 * usually cleared after set-up so that it holds just the export's frames.
 */
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which they could not do
/// here because they share static engine state such as Graphics.Renderer.
/// </summary>
[Collection(DemoPackCollection.Name)]
public class PhotoExportTests : EngineTest
{
    private readonly DemoPackFixture pack;
    /// <summary>
    /// A photo of 120 by 160 is expected below, so an export that took its size from this 64 by 64
    /// surface would fail.
    /// </summary>
    private readonly SoftwareRenderer renderer = new(64, 64);

    public PhotoExportTests(DemoPackFixture pack)
    {
        this.pack = pack;
        Graphics.Renderer = renderer;
        var stage = AvatarStage.Create(pack);
        // Each item is worn under its own skinType, which gives the photos an opaque figure to
        // show against the empty background.
        foreach (var code in pack.Config.DefaultEquipAssets)
        {
            var asset = pack.Bundles.Asset(code);
            stage.EquipSystem.Equip(asset, asset.skinType);
        }
    }

    public override void Dispose()
    {
        // The base cleans up first, while the renderer assigned to Graphics is still usable.
        base.Dispose();
        renderer.Dispose();
    }

    /// <summary>
    /// Steps frames until the task is done and only then reads it, so GetResult cannot block the
    /// thread that drives the engine. A failed export rethrows its own exception here, not an
    /// AggregateException.
    /// </summary>
    private static byte[] Await(Task<byte[]> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted), "the export never finished");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>PNG colour type from the header: 2 is RGB, 6 is RGBA.</summary>
    private static int ColourType(byte[] png) => png[25];

    private static (byte R, byte G, byte B, byte A) Pixel(DecodedImage image, int x, int y)
    {
        // Rows follow each other with four bytes a pixel: in an image 120 wide, pixel (60, 80)
        // starts at (80 * 120 + 60) * 4 = 38640.
        int i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    /// <summary>
    /// Without alpha the file is RGB and the decoder reports the background as opaque (255); with
    /// alpha it is RGBA and the background stays transparent (0).
    /// </summary>
    [Theory]
    [InlineData(false, 2, 255)]
    [InlineData(true, 6, 0)]
    public void A_photo_is_a_png_of_the_camera_size_with_or_without_alpha(bool isUsingAlpha, int colourType, int backgroundAlpha)
    {
        var camera = PhotoCameras.Create("Shot", PhotoType.FullBody, 120, 160, isUsingAlpha, AvatarStage.Framing.HalfHeight, AvatarStage.Framing.Centre);
        camera.SceneObject.SetActive(false);

        // The request comes from a pool thread while this thread steps the frames, so ExportPNG
        // has to accept calls from off the main thread, unlike GeneratePNGFromRenderTexture.
        var png = Await(Task.Run(() => ExportPNGService.ExportPNG(camera)));

        Assert.Equal(colourType, ColourType(png));
        var image = ImageCodec.Decode(png);
        Assert.Equal((120, 160), (image.Width, image.Height));
        // A pixel next to the corner lies outside the avatar. It is black in both cases, so just
        // the alpha tells them apart.
        Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)backgroundAlpha), Pixel(image, 1, 1));
        var torso = Pixel(image, 60, 80);
        Assert.Equal(255, torso.A);
        // Alpha alone proves nothing in an RGB photo, where the background is opaque too. The
        // black background sums to 0, so a sum above 60 means that something was drawn here.
        Assert.True(torso.R + torso.G + torso.B > 60, $"the middle of the photo should show the avatar, not {torso}");
        Assert.False(camera.SceneObject.ActiveSelf);
    }

    /// <summary>Asks for one photo from its Update, in the first frame it runs.</summary>
    private sealed class PhotoAsker : Component
    {
        public ExportPNGCamera? Camera { get; set; }
        public Task<byte[]>? Photo { get; private set; }

        /// <summary>
        /// Only the first Update asks; later ones keep the same task. Camera must be set before
        /// that first frame, as the null check is suppressed.
        /// </summary>
        protected override void Update() => Photo ??= ExportPNGService.ExportPNG(Camera!);
    }

    /// <summary>
    /// With FrameCount at 10 when asked, a request made between frames is drawn in frame 11. A
    /// request made inside Update is itself made in frame 11, so its photo is drawn in frame 12.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public async Task A_photo_is_drawn_in_the_first_whole_frame_after_it_is_asked_for(bool askedMidFrame, int frames)
    {
        var camera = PhotoCameras.FullBody(64, isUsingAlpha: true);
        camera.SceneObject.SetActive(false);
        EngineRuntime.Step();
        var probe = camera.GetComponent<ActiveFrameProbe>()!;
        // Frames noted during set-up are dropped, because the final check compares the whole list.
        probe.Frames.Clear();
        int asked = GameTime.FrameCount;

        Task<byte[]> photo;
        if (askedMidFrame)
        {
            var asker = new SceneObject("Asker").AddComponent<PhotoAsker>();
            asker.Camera = camera;
            EngineRuntime.Step();
            photo = asker.Photo!;
        }
        else
        {
            photo = ExportPNGService.ExportPNG(camera);
            EngineRuntime.Step();
        }
        // One frame has already been stepped above, so the count starts at 1: the loop is skipped
        // for one frame and runs once for two.
        for (int i = 1; i < frames; i++)
        {
            // Switched on mid-frame the camera would draw in the asking frame too: it waits for that frame's end.
            Assert.False(photo.IsCompleted, $"done after {i} frame(s)");
            EngineRuntime.Step();
        }

        Assert.True(photo.IsCompleted, $"not done after {frames} frame(s)");
        Assert.Equal(64, ImageCodec.Decode(await photo).Width);
        // Comparing the whole list proves both the right frame and that the camera drew in no
        // other.
        Assert.Equal([asked + frames], probe.Frames);
        Assert.False(camera.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task Two_exports_in_a_row_each_take_their_own_frame_and_leave_both_cameras_off()
    {
        var full = PhotoCameras.FullBody(96, isUsingAlpha: false);
        var head = PhotoCameras.Head(48, isUsingAlpha: true);
        var manager = new SceneObject("ExportPNGCameraManager").AddComponent<ExportPNGCameraManager>();
        manager.AvatarFullBodyShotCamera = full;
        manager.AvatarHeadShotCamera = head;
        // The test does not switch these cameras off itself; with the manager in the scene they
        // are expected to be off after one frame.
        EngineRuntime.Step();
        Assert.False(full.SceneObject.ActiveSelf || head.SceneObject.ActiveSelf);
        var fullProbe = full.GetComponent<ActiveFrameProbe>()!;
        var headProbe = head.GetComponent<ActiveFrameProbe>()!;
        fullProbe.Frames.Clear();
        headProbe.Frames.Clear();

        // The second photo is requested only once the first has been awaited, so the two exports
        // never overlap.
        var photos = Task.Run(async () =>
        {
            var body = await ExportPNGService.ExportPNG(manager.AvatarFullBodyShotCamera!);
            var face = await ExportPNGService.ExportPNG(manager.AvatarHeadShotCamera!);
            return (body, face);
        });
        Assert.True(StepUntil(() => photos.IsCompleted));
        var (bodyPng, facePng) = await photos;

        Assert.Single(fullProbe.Frames);
        Assert.Single(headProbe.Frames);
        // Only the order is checked, since the number of frames that pass before the second
        // request is made is not fixed.
        Assert.True(fullProbe.Frames[0] < headProbe.Frames[0]);
        Assert.False(full.SceneObject.ActiveSelf || head.SceneObject.ActiveSelf);
        Assert.Equal((2, 96), (ColourType(bodyPng), ImageCodec.Decode(bodyPng).Width));
        Assert.Equal((6, 48), (ColourType(facePng), ImageCodec.Decode(facePng).Width));
    }

    [Fact]
    public async Task Shots_in_turn_draw_in_consecutive_frames_and_leave_both_cameras_off()
    {
        var full = PhotoCameras.FullBody(96, isUsingAlpha: false);
        var head = PhotoCameras.Head(48, isUsingAlpha: true);
        full.SceneObject.SetActive(false);
        head.SceneObject.SetActive(false);
        EngineRuntime.Step();
        var fullProbe = full.GetComponent<ActiveFrameProbe>()!;
        var headProbe = head.GetComponent<ActiveFrameProbe>()!;
        fullProbe.Frames.Clear();
        headProbe.Frames.Clear();

        // The result holds one task per camera, in the order the cameras were given.
        var shots = ExportPNGService.ExportPNGsInTurn([full, head]);
        Assert.True(StepUntil(() => shots.All(s => s.IsCompleted)));

        // If the first camera drew in frame n, the second must have drawn in n + 1 and nowhere
        // else. Single throws unless the first drew exactly once.
        Assert.Equal([fullProbe.Frames.Single() + 1], headProbe.Frames);
        Assert.False(full.SceneObject.ActiveSelf || head.SceneObject.ActiveSelf);
        Assert.Equal((2, 96), (ColourType(await shots[0]), ImageCodec.Decode(await shots[0]).Width));
        Assert.Equal((6, 48), (ColourType(await shots[1]), ImageCodec.Decode(await shots[1]).Width));
    }

    [Fact]
    public async Task Shots_in_turn_wait_until_they_may_start()
    {
        var full = PhotoCameras.FullBody(32, isUsingAlpha: false);
        var head = PhotoCameras.Head(32, isUsingAlpha: true);
        full.SceneObject.SetActive(false);
        head.SceneObject.SetActive(false);
        EngineRuntime.Step();
        var mayStart = false;

        // The condition is a callback over a local variable, so changing mayStart later releases
        // shots that were already queued.
        var shots = ExportPNGService.ExportPNGsInTurn([full, head], () => mayStart);
        EngineRuntime.RunFrames(5);
        Assert.False(full.SceneObject.ActiveSelf || head.SceneObject.ActiveSelf || shots.Any(s => s.IsCompleted));
        var fullProbe = full.GetComponent<ActiveFrameProbe>()!;
        mayStart = true;
        Assert.True(StepUntil(() => shots.All(s => s.IsCompleted)));

        // This probe was not cleared, so a single entry also shows that the camera did not draw
        // during the five waiting frames.
        Assert.Single(fullProbe.Frames);
        Assert.Equal(2, ColourType(await shots[0]));
    }

    /// <summary>
    /// With 0 broken both shots fail; with 1 broken the first still yields its photo and only the
    /// second fails.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task A_shot_that_cannot_be_taken_fails_with_every_shot_after_it(int broken)
    {
        var cameras = new[] { PhotoCameras.FullBody(32, isUsingAlpha: false), PhotoCameras.Head(32, isUsingAlpha: true) };
        cameras[broken].Camera!.TargetTexture = null;
        foreach (var camera in cameras) camera.SceneObject.SetActive(false);
        EngineRuntime.Step();

        var shots = ExportPNGService.ExportPNGsInTurn(cameras);
        Assert.True(StepUntil(() => shots.All(s => s.IsCompleted)));

        for (int i = 0; i < shots.Count; i++)
        {
            // Shots before the broken one must be real PNGs of their own colour type. The broken
            // one and those after it carry the same error, even where their own camera is intact.
            if (i < broken) Assert.Equal(cameras[i].IsUsingAlpha ? 6 : 2, ColourType(await shots[i]));
            else Assert.Contains("no render texture", (await Assert.ThrowsAsync<InvalidOperationException>(() => shots[i])).Message);
        }
        // A failed shot leaves its camera switched on, unlike a successful one.
        Assert.True(cameras[broken].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_photo_shows_the_outfit_of_the_moment_it_was_taken()
    {
        var camera = PhotoCameras.FullBody(96, isUsingAlpha: true);
        camera.SceneObject.SetActive(false);
        // The first photo must be finished before the outfit changes, because it is drawn in a
        // later frame than the one it is asked in.
        var before = ImageCodec.Decode(Await(ExportPNGService.ExportPNG(camera)));

        EquipSystem.GetInstance()!.Equip(pack.FullItem(EquipType.Coat), "nude");
        var after = ImageCodec.Decode(Await(ExportPNGService.ExportPNG(camera)));

        Assert.NotEqual(before.Rgba, after.Rgba);
    }

    [Fact]
    public void A_camera_without_a_render_texture_faults_the_export_and_stays_on()
    {
        var camera = PhotoCameras.FullBody(32, isUsingAlpha: true);
        camera.Camera!.TargetTexture = null;
        camera.SceneObject.SetActive(false);

        var task = ExportPNGService.ExportPNG(camera);
        Assert.True(StepUntil(() => task.IsCompleted));

        // GetResult rethrows the original exception. Task.Result would wrap it in an
        // AggregateException, and Assert.Throws accepts only the exact type.
        var error = Assert.Throws<InvalidOperationException>(() => task.GetAwaiter().GetResult());
        Assert.Contains("no render texture", error.Message);
        Assert.True(camera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reading_a_photo_off_the_main_thread_is_refused()
    {
        var texture = new Kestrova.Engine.Cameras.RenderTexture(8, 8);
        Exception? error = null;
        var worker = new Thread(() =>
        {
            // An exception that escaped a plain thread would end the test process, so it is
            // carried out through the local. Join guarantees it is written before it is read.
            try { ExportPNGService.GeneratePNGFromRenderTexture(texture, true); }
            catch (Exception e) { error = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Contains("main thread", Assert.IsType<WrongThreadException>(error).Message);
    }
}
