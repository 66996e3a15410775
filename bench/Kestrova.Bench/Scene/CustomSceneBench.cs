using System.Diagnostics;
using System.Numerics;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using Kestrova.Content;
using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Scenes;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using Kestrova.LocalCloud;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Bench;

/// <summary>
/// The customisation scene on the demo pack and the embedded local cloud: how long it takes to become
/// ready against the same queries and downloads done bare, what a frame of the ready scene costs
/// (idle and while a grid scrolls) against an empty scene of the same size, and how long an item tap
/// takes to reach the drawn avatar.
/// </summary>
public sealed class CustomSceneBench : IBenchGroup
{
    private const string Group = "scene";
    private const int Width = 540, Height = 960;
    private const string Context =
        """{"userId":"user-alice","ugcId":"soul-alice-twin","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        using var cloud = DemoCloud.Start("scene");
        Measure(report, cloud.App, CustomSceneData.Load(cloud.Pack));
    }

    private static void Measure(BenchReport report, CloudApp app, CharacterCustomSceneData data)
    {
        const int runs = 5;
        var ready = new double[runs];
        var floor = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            // Alternated so that a warming disk or server favours neither side.
            floor[i] = InEngine(app, () => FloorMs());
            ready[i] = InEngine(app, () => ReadyMs(data));
        }
        report.Figure(Group, "custom_ready_ms", Median(ready), "ms");
        report.Figure(Group, "custom_ready_floor_ms", Median(floor), "ms");
        report.Figure(Group, "custom_ready_ratio_vs_floor", Median(ready) / Median(floor), "x");

        InEngine(app, () =>
        {
            var renderer = new SoftwareRenderer(Width, Height);
            Graphics.Renderer = renderer;
            try
            {
                ReadyMs(data);
                EngineRuntime.RunFrames(60);
                long redrawnBefore = renderer.PixelsRedrawn;
                var idle = FrameMs(() => { });
                // What of the screen an idle frame draws again (the avatar's idle animation), the rest kept.
                double redrawnShare = (renderer.PixelsRedrawn - redrawnBefore) / (double)FramesMeasured / (Width * Height);
                // The same frames with nothing drawn: what the scene's own updates and layout cost.
                Graphics.Renderer = null;
                var updates = FrameMs(() => { });
                Graphics.Renderer = renderer;
                var scroll = ScrollFrameMs();
                var (first, cached) = TapToDressedMs();
                var keypress = SearchKeypressBench.Ms();
                SceneManager.Register("EmptyBenchScene", _ =>
                {
                    new SceneObject("Camera").AddComponent<Kestrova.Engine.Cameras.Camera>();
                    UIFactory.Canvas("Canvas", 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
                });
                SceneManager.LoadScene("EmptyBenchScene");
                EngineRuntime.RunFrames(10);
                var empty = FrameMs(() => { });
                report.Figure(Group, "custom_frame_ms", idle, "ms");
                report.Figure(Group, "custom_frame_redrawn_share", redrawnShare, "x");
                report.Figure(Group, "custom_frame_scrolling_ms", scroll, "ms");
                report.Figure(Group, "custom_frame_without_drawing_ms", updates, "ms");
                report.Figure(Group, "custom_frame_ratio_vs_empty", idle / empty, "x");
                report.Figure(Group, "custom_frame_scrolling_ratio_vs_empty", scroll / empty, "x");
                report.Figure(Group, "tap_to_dressed_ms", first, "ms");
                report.Figure(Group, "tap_to_dressed_cached_ms", cached, "ms");
                report.Figure(Group, "search_keypress_ms", keypress, "ms");
                report.Figure(Group, "search_keypress_vs_frame", keypress / SearchKeypressBench.FrameBudgetMs, "x");
            }
            finally
            {
                Graphics.Renderer = null;
                renderer.Dispose();
            }
            return 0;
        });
    }

    /// <summary>One fresh engine, asset system and data store per run, so nothing is served from an earlier run's memory.</summary>
    internal static double InEngine(CloudApp app, Func<double> run)
    {
        EngineRuntime.Boot();
        Screen.SetSize(Width, Height);
        CloudApp.SetDefaultInstance(app);
        try
        {
            return run();
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    /// <summary>From the host's scene request to the controller's progress of 100.</summary>
    internal static double ReadyMs(CharacterCustomSceneData data, string context = Context)
    {
        MainSceneBuilder.Register();
        CharacterCustomSceneBuilder.Register(data);
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        EngineRuntime.Step();
        HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context);
        var sw = Stopwatch.StartNew();
        HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName);
        StepUntil(() => MainController.GetInstance() is MainControllerCharacterCustomScene { LoadingProgress: 100 }, "the scene did not become ready");
        var ms = sw.Elapsed.TotalMilliseconds;
        StepUntil(() => MainController.GetInstance() is MainControllerCharacterCustomScene { CustomObjectsPanel.IsStarted: true },
            "the item panel did not start");
        return ms;
    }

    /// <summary>The scene's own cloud work done bare: the services' start, the data store's queries and the two bundle downloads.</summary>
    private static double FloorMs()
    {
        new SceneObject("MainThreadController").AddComponent<MainThreadController>();
        new SceneObject("EquipsManager").AddComponent<EquipsManager>();
        var sw = Stopwatch.StartNew();
        var loads = Task.Run(async () =>
            await FirebaseService.Init().ConfigureAwait(false)
            && await FirestoreDataManager.Instance.PrepareFirestoreData("user-alice", "soul-alice-twin", true).ConfigureAwait(false));
        AssetDeliveryService.GetInstance().HookFirebaseStorage2AssetDelivery();
        var keys = Enum.GetNames<EquipType>().Where(n => n != nameof(EquipType.UnSupport)).ToArray();
        var assets = RemoteAssetSystem.Default.LoadAssetsAsync<EquipAssetSO>(keys, null, MergeMode.Union);
        var tags = RemoteAssetSystem.Default.LoadAssetsAsync<Sprite>("EquipsTag", null);
        StepUntil(() => loads.IsCompleted && assets.IsDone && tags.IsDone, "the bare loads did not finish");
        var ms = sw.Elapsed.TotalMilliseconds;
        if (!loads.Result || assets.Status != AsyncOperationStatus.Succeeded) throw new InvalidOperationException("the bare loads failed");
        return ms;
    }

    private static double ScrollFrameMs()
    {
        Tap("TogHair");
        EngineRuntime.RunFrames(30);
        var view = SceneObject.Find("ItemScrollView")!.GetComponent<RectTransform>()!.ScreenRect;
        var at = view.Center;
        PointerInput.Down(at);
        EngineRuntime.Step();
        int step = 0;
        var ms = FrameMs(() =>
        {
            // Up and down over the grid, so the view keeps moving for every measured frame.
            at.Y += (step++ / 20 % 2 == 0 ? -6 : 6);
            PointerInput.Move(at);
        });
        PointerInput.Up(at);
        EngineRuntime.RunFrames(30);
        // Back at the top, so the cards the taps aim at are where a person sees them.
        var scroll = SceneObject.Find("ItemScrollView")!.GetComponent<ScrollRect>()!;
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1;
        EngineRuntime.RunFrames(5);
        return ms;
    }

    /// <summary>A tap on a hair never worn, then on one worn before (its pictures already cut), to the frame that draws it.</summary>
    private static (double First, double Cached) TapToDressedMs()
    {
        var grid = SceneObject.Find("Hair")!.GetComponent<EquipAssetSOLoader>()!;
        StepUntil(() => grid.IsButtonInitialized, "the hair grid made no buttons");
        var cards = grid.Buttons.Where(b => b.EquipItem is { IsEquipped: false }).Take(2).ToList();
        var worn = EquipsManager.GetInstance()!.selectedEquipsDict[EquipType.Hair].ItemCode;
        var first = TapMs(cards[0]);
        TapMs(cards[1]);
        var back = grid.Buttons.First(b => b.EquipItem!.ItemCode == worn);
        return (first, TapMs(back));
    }

    private static double TapMs(EquipButton card)
    {
        var code = card.EquipItem!.ItemCode;
        var sw = Stopwatch.StartNew();
        Tap(card.SceneObject);
        StepUntil(() => EquipsManager.GetInstance()!.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode == code,
            $"the tap on {code} did not dress the avatar; it wears " +
                $"{EquipsManager.GetInstance()!.selectedEquipsDict.GetValueOrDefault(EquipType.Hair)?.ItemCode}, the card is at " +
                    $"{card.GetComponent<RectTransform>()!.ScreenRect}");
        // The tints land at the dispatcher's next drain; the frame after it draws them.
        EngineRuntime.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    internal static void Tap(string name) => Tap(SceneObject.Find(name)!);

    internal static void Tap(SceneObject control)
    {
        var at = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        PointerInput.Down(at);
        PointerInput.Up(at);
        EngineRuntime.Step();
    }

    private const int FramesMeasured = 120;

    /// <summary>Median time of one frame over <see cref="FramesMeasured"/> frames, each preceded by <paramref name="before"/>.</summary>
    private static double FrameMs(Action before)
    {
        var times = new double[FramesMeasured];
        for (int i = 0; i < times.Length; i++)
        {
            before();
            var sw = Stopwatch.StartNew();
            EngineRuntime.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return Median(times);
    }

    internal static void StepUntil(Func<bool> condition, string failure)
    {
        var deadline = Environment.TickCount64 + 60_000;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException(failure);
            EngineRuntime.Step();
            Thread.Yield();
        }
    }

    internal static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
