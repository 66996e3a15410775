/*
 * Times two things in the customisation scene: putting on a saved look compared with putting on
 * one item, and opening a full sheet of looks. Run starts one demo cloud for both; Wear goes
 * first, then WriteThirtyLooks fills the cloud with the documents and pictures that Open waits
 * for. Drawn wraps each round in its own engine and software renderer, so the figures include
 * drawing. Scene start-up, taps and waiting are delegated to CustomSceneBench, while LookMs and
 * OneItemMs do the timing for Wear and rely on OpenSheet having listed the cards.
 */
using System.Diagnostics;
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using Kestrova.Content;
using Kestrova.Content.Seed;
using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Scenes;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.LocalCloud;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Bench;

/// <summary>
/// Saved looks in the customisation scene on the demo pack and the embedded local cloud: a tap on a look of
/// 12 items to the frame that draws it, beside a tap on one new item (both first-time loads), and the looks
/// sheet opening on 30 looks until every picture shows, with the longest frame on the way.
/// </summary>
public sealed class LooksBench : IBenchGroup
{
    private const string Group = "scene";
    private const int Width = 540, Height = 960, Rounds = 5;
    /// <summary>
    /// Serves twice: it selects the card that LookMs taps, and its picture file in the pack is the
    /// image uploaded for all the generated looks.
    /// </summary>
    private const string LookId = "look-alice-harbour";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        using var cloud = DemoCloud.Start("looks");
        var data = CustomSceneData.Load(cloud.Pack);
        Wear(report, cloud.App, data);
        WriteThirtyLooks(cloud.App, File.ReadAllBytes(Path.Combine(cloud.Pack.Folder, "blobs", DemoLooks.PicturePath(LookId))));
        Open(report, cloud.App, data);
    }

    private static void Wear(BenchReport report, CloudApp app, CharacterCustomSceneData data)
    {
        var look = new double[Rounds];
        var one = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            // A fresh engine each round, so neither side finds the other's loads; which goes first alternates.
            var round = i;
            (look[i], one[i]) = Drawn(app, () =>
            {
                CustomSceneBench.ReadyMs(data);
                OpenSheet();
                // The tuple is evaluated from left to right, so rounds 0, 2 and 4 put the look on
                // first, and rounds 1 and 3 the item. Both branches have to return the look's time
                // first.
                if (round % 2 == 0) return (LookMs(), OneItemMs());
                var item = OneItemMs();
                return (LookMs(), item);
            });
        }
        report.Figure(Group, "look_wear_ms", CustomSceneBench.Median(look), "ms");
        report.Figure(Group, "look_wear_one_item_ms", CustomSceneBench.Median(one), "ms");
        report.Figure(Group, "look_wear_ratio_vs_one_item", CustomSceneBench.Median(look) / CustomSceneBench.Median(one), "x");
    }

    private static void Open(BenchReport report, CloudApp app, CharacterCustomSceneData data)
    {
        var open = new double[Rounds];
        var longest = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
            (open[i], longest[i]) = Drawn(app, () =>
            {
                CustomSceneBench.ReadyMs(data, NovaContext);
                EngineRuntime.RunFrames(30);
                // The panel is looked up before the tap, while the sheet may still be closed,
                // hence includeInactive.
                var panel = SceneObject.Find(LooksPanel.PanelName, includeInactive: true)!.GetComponent<LooksPanel>()!;
                var sw = Stopwatch.StartNew();
                double slowest = 0;
                CustomSceneBench.Tap(LooksPanel.BtnLooksName);
                // The condition runs a frame itself so that it can time it. The longest frame
                // therefore covers only the frames stepped here, while the total also holds the
                // tap.
                CustomSceneBench.StepUntil(() =>
                {
                    var frame = Stopwatch.StartNew();
                    EngineRuntime.Step();
                    slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds);
                    // The count has to be checked as well, because All is true for an empty list
                    // and the sheet would pass as finished before any card exists.
                    return panel.Cards.Count == LooksStore.MaxLooks && panel.Cards.All(c => c.Picture?.Sprite != null);
                }, "the 30 looks did not all show their pictures");
                return (sw.Elapsed.TotalMilliseconds, slowest);
            });
        report.Figure(Group, "looks_open_ms", CustomSceneBench.Median(open), "ms");
        report.Figure(Group, "looks_open_longest_frame_ms", CustomSceneBench.Median(longest), "ms");
    }

    /// <summary>
    /// The user and soul ids match the created_by and avatar_id that WriteThirtyLooks gives its
    /// documents. Change them together, or Open waits for cards that belong to another soul.
    /// </summary>
    private const string NovaContext =
        """{"userId":"user-alice","ugcId":"soul-alice-nova","isVisitor":false,"isTiwn":false,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    /// <summary>
    /// Runs a measurement with a renderer attached. The pair travels out through the captured
    /// result, as the delegate's own return value is a single number that goes unused here.
    /// </summary>
    private static (double, double) Drawn(CloudApp app, Func<(double, double)> run)
    {
        (double, double) result = default;
        CustomSceneBench.InEngine(app, () =>
        {
            var renderer = new SoftwareRenderer(Width, Height);
            Graphics.Renderer = renderer;
            try
            {
                result = run();
            }
            finally
            {
                // Detached before it is disposed, so the engine is not left holding a disposed
                // renderer while it winds down.
                Graphics.Renderer = null;
                renderer.Dispose();
            }
            return 0;
        });
        return result;
    }

    /// <summary>
    /// Brings the scene to the state both timings start from: settled for 30 frames, the sheet open
    /// and at least one card listed. This happens outside the stopwatches.
    /// </summary>
    private static void OpenSheet()
    {
        EngineRuntime.RunFrames(30);
        CustomSceneBench.Tap(LooksPanel.BtnLooksName);
        var panel = SceneObject.Find(LooksPanel.PanelName)!.GetComponent<LooksPanel>()!;
        CustomSceneBench.StepUntil(() => panel.IsListed && panel.Cards.Count > 0, "the looks were not listed");
        EngineRuntime.RunFrames(5);
    }

    /// <summary>A tap on the 12-item look to the frame that draws it dressed.</summary>
    private static double LookMs()
    {
        var panel = SceneObject.Find(LooksPanel.PanelName)!.GetComponent<LooksPanel>()!;
        var card = panel.Cards.First(c => c.Look!.Id == LookId);
        var sw = Stopwatch.StartNew();
        CustomSceneBench.Tap(card.SceneObject);
        // Both conditions have to hold, the panel idle and its task completed, before the last
        // frame is stepped.
        CustomSceneBench.StepUntil(() => !panel.IsBusy && panel.Work.IsCompleted, "the look was not put on");
        // The tints land at the dispatcher's next drain; the frame after it draws them.
        EngineRuntime.Step();
        var ms = sw.Elapsed.TotalMilliseconds;
        // Checked after the clock is read. If the pack's look changed size, the figure would no
        // longer stand for 12 items, so the run stops instead.
        if (card.Look!.Equips.Count != 12) throw new InvalidOperationException("the measured look does not hold 12 items");
        return ms;
    }

    /// <summary>One new item put on, as a grid's tap does it, to the frame that draws it: a hair neither worn nor in the look.</summary>
    private static double OneItemMs()
    {
        var equips = EquipsManager.GetInstance()!;
        // The list is made on the thread pool while frames go on, and before the stopwatch starts,
        // so only putting the item on is timed.
        var items = Task.Run(() => EquipAssetService.GenerateEquipItemsByType(EquipType.Hair));
        CustomSceneBench.StepUntil(() => items.IsCompleted, "the hair list was not made");
        // Compared with the hair worn at this moment, which in even rounds is the state after the
        // look was put on. Tapping the same item again would leave nothing new to load.
        var hair = items.Result.Last(i => i.ItemCode != equips.selectedEquipsDict[EquipType.Hair].ItemCode);
        var sw = Stopwatch.StartNew();
        var put = PutOn(hair);
        CustomSceneBench.StepUntil(() => put.IsCompleted, "the hair was not put on");
        EngineRuntime.Step();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static async Task PutOn(EquipItemModel item)
    {
        // The edit stays open across the await and is closed when the change has finished, so the
        // whole change falls within one edit.
        using var edit = OutfitHistory.BeginEdit();
        await EquipAssetService.ChangeSelectedEquip(item, true);
    }

    /// <summary>Thirty looks of Alice's soul Nova, each with a picture, written as the scene would save them.</summary>
    private static void WriteThirtyLooks(CloudApp app, byte[] picture)
    {
        var db = app.Firestore;
        var tasks = Enumerable.Range(0, LooksStore.MaxLooks).Select(async i =>
        {
            var id = $"look-bench-{i:00}";
            // The picture goes up before the document that names it, so a listed look already has
            // its image. For i = 4 the id is "look-bench-04", the name "Look 5" and the time four
            // minutes past the first.
            await app.Storage.GetReference(LooksRecord.PicturePath(id)).PutBytesAsync(picture, "image/png").ConfigureAwait(false);
            await db.Document("looks/" + id).SetAsync(new Dictionary<string, object?>
            {
                ["created_by"] = db.Document("users/user-alice"),
                ["avatar_id"] = "soul-alice-nova",
                ["name"] = $"Look {i + 1}",
                ["equips"] = new List<object?>
                {
                    new Dictionary<string,
                        object?> { ["equip_ref"] = db.Document("equips/" + FirstEquipId(db)), ["color_top"] = "", ["color_mid"] = "", ["color_bottom"] = "" },
                },
                ["photo_path"] = LooksRecord.PicturePath(id),
                ["created_at"] = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i),
                ["updated_at"] = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i),
            }).ConfigureAwait(false);
        }).ToArray();
        // Blocks until the uploads and writes are complete, as Open must find the full set. A
        // failed write surfaces here as an AggregateException.
        Task.WaitAll(tasks);
    }

    private static string? firstEquip;

    /// <summary>
    /// Remembered for the rest of the process once fetched, since any existing item will do for
    /// these looks. An empty collection makes First throw.
    /// </summary>
    private static string FirstEquipId(Kestrova.Cloud.Documents.FirestoreDb db) =>
        firstEquip ??= db.Collection("equips").Limit(1).GetSnapshotAsync().GetAwaiter().GetResult().Documents.First().Id;
}
