using System.Diagnostics;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Scenes;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using Kestrova.LocalCloud;

namespace Kestrova.Bench.Scene;

/// <summary>
/// Saving an outfit in the real customisation scene on the demo pack, against a local cloud in this
/// process: from the save request to the "saved" toast, with nothing to buy, beside a floor that in the same
/// run takes the scene's two photos, uploads them and calls the purchase function straight through the
/// cloud client. The ratio is what the save sequence and the reload after it add to the work that cannot
/// be avoided.
/// </summary>
public sealed class SaveBench : IBenchGroup
{
    private const string Group = "scene";
    private const int Iterations = 8;
    private const string Context =
        """{"userId":"user-alice","ugcId":"soul-alice-twin","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        using var cloud = DemoCloud.Start("save");
        var (pack, app) = (cloud.Pack, cloud.App);
        EngineRuntime.Boot();
        var renderer = new SoftwareRenderer(Screen.Width, Screen.Height);
        Graphics.Renderer = renderer;
        try
        {
            CloudApp.SetDefaultInstance(app);
            OpenScene(pack);
            var saves = new List<double>();
            var sequence = new List<double>();
            // One warm-up save first, as the floor gets one.
            for (int i = -1; i < Iterations; i++)
            {
                var (untilToast, untilAnswer) = Save();
                if (i < 0) continue;
                saves.Add(untilToast);
                sequence.Add(untilAnswer);
            }
            var floor = BenchReport.MedianMs(() => Floor(app), Iterations, 1);
            var save = Median(saves);
            var untilSaved = Median(sequence);
            report.Figure(Group, "save_ms", save, "ms");
            report.Figure(Group, "save_floor_ms", floor, "ms");
            report.Figure(Group, "save_ratio_vs_floor", save / Math.Max(floor, 1e-6), "x");
            // The part before the reload: from the request to the server's answer.
            report.Figure(Group, "save_sequence_ms", untilSaved, "ms");
            report.Figure(Group, "save_sequence_ratio_vs_floor", untilSaved / Math.Max(floor, 1e-6), "x");
        }
        finally
        {
            EngineRuntime.Shutdown();
            renderer.Dispose();
        }
    }

    private static void OpenScene(DemoPack pack)
    {
        MainSceneBuilder.Register();
        CharacterCustomSceneBuilder.Register(CustomSceneData.Load(pack));
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        EngineRuntime.Step();
        HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", Context);
        HostBridge.Deliver("TransferDataService", "TransferScene", MainControllerMainScene.CharacterCustomSceneName);
        StepUntil(() => MainController.GetInstance() is MainControllerCharacterCustomScene { LoadingProgress: 100 } c
            && c.safeAreaPanel!.SceneObject.ActiveSelf);
        EngineRuntime.RunFrames(10);
    }

    /// <summary>
    /// The save as the update button starts it, to the toast that ends it, and to the server's answer, in ms.
    /// The frames that let the toast go before the next save are not the save's.
    /// </summary>
    private static (double UntilToast, double UntilAnswer) Save()
    {
        EquipsManager.GetInstance()!.IsNotSaved = true;
        var clock = Stopwatch.StartNew();
        double answered = 0;
        using var listen = EventBus.Register<PurchaseSucceedEvent>(() => answered = clock.Elapsed.TotalMilliseconds);
        EventBus.Send(new UpdateClickedEvent());
        StepUntil(() => Toast.CurrentText == CharacterCustomCanvas.SavedToast);
        var saved = clock.Elapsed.TotalMilliseconds;
        Toast.Hide();
        EngineRuntime.RunFrames(2);
        return (saved, answered);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The same two photos of the scene's cameras, uploaded, and one call of the purchase function, with nothing around them.</summary>
    private static void Floor(CloudApp app)
    {
        var cameras = ExportPNGCameraManager.GetInstance()!;
        var full = Photo(cameras.AvatarFullBodyShotCamera!);
        var head = Photo(cameras.AvatarHeadShotCamera!);
        var equips = EquipsManager.GetInstance()!;
        var entries = equips.selectedEquipsDict.Values
            .Select(i => new AvatarEquipModel(i.Record?.Reference?.Path, "", 0, true, false, i.IsFree, false,
                i.SelectedColor.ColorTop, i.SelectedColor.ColorMid, i.SelectedColor.ColorBottom, AvatarEquipModel.SingleType).ToMap())
            .ToList();
        var inventory = FirestoreDataManager.Instance.CurrentInventory!.Id!;
        Wait(Task.Run(async () =>
        {
            var body = app.Storage.GetReference("souls/body_photo/user-alice.png");
            await body.PutBytesAsync(full, "image/png");
            var bodyUrl = await body.GetDownloadUrlAsync();
            var face = app.Storage.GetReference($"souls/head_photo/user-alice{DateTime.Now:yyyyMMddHHmmssffff}.png");
            await face.PutBytesAsync(head, "image/png");
            var headUrl = await face.GetDownloadUrlAsync();
            await app.Functions.GetHttpsCallable("apiTransparentProxy").CallAsync(new Dictionary<string, object?>
            {
                ["function_name"] = "avatar_equip",
                ["user_id"] = "user-alice",
                ["inventory_id"] = inventory,
                ["ugc_soul_id"] = "soul-alice-twin",
                ["operation_id"] = Guid.NewGuid().ToString("N"),
                ["total_star_cost"] = 0,
                ["avatar_photo_path"] = bodyUrl.AbsoluteUri,
                ["avatar_head_photo_path"] = headUrl.AbsoluteUri,
                ["equipped_by_type"] = "user",
                ["is_twin"] = true,
                ["transfer_equips"] = false,
                ["equip_list"] = entries,
            });
        }));
    }

    private static byte[] Photo(ExportPNGCamera camera)
    {
        var export = ExportPNGService.ExportPNG(camera);
        Wait(export);
        return export.Result;
    }

    private static void Wait(Task task)
    {
        StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private static void StepUntil(Func<bool> condition)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("the scene did not get there");
            EngineRuntime.Step();
        }
    }
}
