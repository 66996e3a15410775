/*
 * Measures how long the dressing-room scene takes to become ready against a local cloud server,
 * next to a plain HTTP client that fetches the same data. Run seeds and starts the server, signs
 * in one app and shares it between the scene and the nested BareDressingRoom, so both use the same
 * account. Each round calls OpenOnce and then LoadOnce twice, without and with decoding. Only
 * after the rounds is a renderer attached, so that SnapFrames can time frames that draw. The
 * engine has to be booted and the scenes registered before the first load.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrova.Cloud;
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Settings;
using Kestrova.Content;
using Kestrova.Content.Seed;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.LocalCloud;

namespace Kestrova.Bench.Scene;

/// <summary>
/// The dressing room on the demo pack: Alice's harbour (three cards with their photos) from the moment the cloud
/// services are up to the open carousel, frames stepped back to back without drawing, beside a bare HTTP client
/// making the same two queries and three photo downloads (and, as a second floor, decoding the photos too, which any
/// client showing them must do); and the frame time of the software-rendered portrait
/// screen while a card snaps into place.
/// </summary>
public sealed class DressingBench : IBenchGroup
{
    private const string Group = "scene";
    /// <summary>
    /// An odd number, so the median is a measured middle value: the fifth of nine after sorting.
    /// The warm-up round is not part of it.
    /// </summary>
    private const int Rounds = 9;

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        // The pack and the server's data both live under this folder, whose random suffix keeps
        // runs from sharing state and lets the cleanup delete it whole.
        var root = Path.Combine(Path.GetTempPath(), "kestrova-dressing-bench-" + Guid.NewGuid().ToString("N"));
        // Made afresh for each run. The generator seeds the accounts with it and the sign-in below
        // uses it again, so both have to get the same value.
        var password = "pw-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var pack = Path.Combine(root, "pack");
        DemoPackGenerator.Generate(pack, new PackOptions { DefaultPassword = password, WritePreview = false });
        var server = LocalCloudServer.StartAsync(new LocalCloudOptions { Port = 0, DataDirectory = Path.Combine(root, "data"), SeedDirectory = pack })
            .GetAwaiter().GetResult();
        var alice = DemoAccounts.Users[0];
        // The settings come from the running server rather than from constants, because port 0
        // leaves the choice of a free port to the system.
        using var app = CloudApp.Create(CloudSettings.ForLocalCloud(server.BaseUrl, server.ProjectId, server.Bucket, server.ApiKey));
        app.Auth.SignInWithEmailAndPasswordAsync(alice.Email, password).GetAwaiter().GetResult();
        using var bare = new BareDressingRoom(app, server.BaseUrl, alice.Uid, DemoAccounts.Harbor.Id);
        var context = new JsonObject
        {
            ["userId"] = alice.Uid, ["ugcId"] = "", ["isVisitor"] = false,
            ["worldId"] = DemoAccounts.Harbor.Id, ["worldName"] = DemoAccounts.Harbor.Name,
        }.ToJsonString();

        EngineRuntime.Boot();
        using var renderer = new SoftwareRenderer(540, 960);
        try
        {
            CloudApp.SetDefaultInstance(app);
            MainSceneBuilder.Register();
            DressingRoomSceneBuilder.Register();
            SceneManager.LoadScene(MainSceneBuilder.SceneName);
            EngineRuntime.Step();
            // Plays the host application: when the scene asks with "SendInfo", it is handed the
            // user and world to show. It has to be subscribed before OpenOnce, or the request goes
            // unanswered.
            void Answer(string message)
            {
                if (message == "SendInfo") HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context);
            }
            HostBridge.MessageToHost += Answer;

            var scene = new List<double>();
            var floor = new List<double>();
            var decodingFloor = new List<double>();
            var whole = new List<double>();
            // Alternated, after one warm-up of each, so both see the same server state and caches.
            for (int i = -1; i < Rounds; i++)
            {
                var (fromServices, fromContext) = OpenOnce();
                var b = Stopwatch.StartNew();
                bare.LoadOnce(decode: false);
                double bareMs = b.Elapsed.TotalMilliseconds;
                var d = Stopwatch.StartNew();
                bare.LoadOnce(decode: true);
                // Round -1 is the warm-up. It runs all three loads, so that their one-time costs
                // are paid, and leaves before anything is recorded.
                if (i < 0) continue;
                scene.Add(fromServices);
                whole.Add(fromContext);
                floor.Add(bareMs);
                decodingFloor.Add(d.Elapsed.TotalMilliseconds);
            }
            // Readiness is the scene's own work; drawing is what the frame figure measures.
            Graphics.Renderer = renderer;
            // Works on the scene the last round left open, so it has to come after the loop and
            // before the shutdown.
            var frames = SnapFrames();
            HostBridge.MessageToHost -= Answer;

            report.Figure(Group, "dressing_ready_ms", Median(scene), "ms");
            report.Figure(Group, "dressing_floor_ms", Median(floor), "ms");
            report.Figure(Group, "dressing_ready_ratio_vs_floor", Median(scene) / Median(floor), "x");
            report.Figure(Group, "dressing_decoding_floor_ms", Median(decodingFloor), "ms");
            report.Figure(Group, "dressing_ready_ratio_vs_decoding_floor", Median(scene) / Median(decodingFloor), "x");
            report.Figure(Group, "dressing_context_to_ready_ms", Median(whole), "ms");
            report.Figure(Group, "dressing_frame_ms", Median(frames), "ms");
        }
        finally
        {
            // The server is stopped before its folder is deleted, since its data directory lies
            // inside. An IOException during the delete only leaves the temporary folder behind and
            // does not fail the run.
            EngineRuntime.Shutdown();
            server.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Opens the dressing room and steps frames back to back until it is ready; both times in milliseconds.</summary>
    private static (double FromServices, double FromContext) OpenOnce()
    {
        SceneManager.LoadScene(DressingRoomSceneBuilder.SceneName);
        var context = Stopwatch.StartNew();
        EngineRuntime.Step();
        // Read only after the step above. The cast throws if the current controller is another
        // scene's.
        var controller = (MainControllerDressingRoomScene)MainController.GetInstance()!;
        Stopwatch? services = null;
        var deadline = Stopwatch.StartNew();
        while (!controller.isLoaded)
        {
            if (deadline.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException("the dressing room did not become ready");
            // Looked at once per frame, before stepping, so the start is accurate to one frame. If
            // progress goes from below 50 to loaded within a single step, this watch never starts
            // and FromServices is 0.
            if (services == null && controller.LoadingProgress >= 50) services = Stopwatch.StartNew();
            EngineRuntime.Step();
        }
        var fromServices = services?.Elapsed.TotalMilliseconds ?? 0;
        // Guards the figure's meaning: a scene that reports ready with fewer or more than three
        // photos would have done different work from the bare client, which also insists on three.
        if (controller.dressingRoomViewPanel!.avatars.Count(a => a.HasPicture) != 3)
            throw new InvalidOperationException("the harbour's three cards did not all get their photos");
        return (fromServices, context.Elapsed.TotalMilliseconds);
    }

    /// <summary>Frame times, drawing included, while the carousel glides from card to card.</summary>
    private static List<double> SnapFrames()
    {
        var panel = ((MainControllerDressingRoomScene)MainController.GetInstance()!).dressingRoomViewPanel!;
        var times = new List<double>();
        for (int snap = 0; snap < 8; snap++)
        {
            // Starts at the second card and wraps round: with three cards the targets are 1, 2, 0,
            // 1, 2, 0, 1, 2. Each differs from the one before, so the carousel has a way to
            // travel.
            panel.MoveTo(panel.avatars[(snap + 1) % panel.avatars.Count]);
            while (panel.IsSnapping)
            {
                var sw = Stopwatch.StartNew();
                EngineRuntime.Step();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in its order. An even count gives the upper of the
    /// two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The dressing room's cloud work with nothing around it: the user, the world's souls, the photos (decoded, when asked, each as it comes
    /// in).</summary>
    private sealed class BareDressingRoom(CloudApp app, string baseUrl, string userId, string worldId) : IDisposable
    {
        private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(1) };
        /// <summary>
        /// The parent path for both queries. It is built from the app's own root path, so the bare
        /// client reads the same database as the scene.
        /// </summary>
        private readonly string documentsUrl = $"{baseUrl}/v1/{app.Firestore.RootPath}:runQuery";

        public void Dispose() => http.Dispose();

        public void LoadOnce(bool decode)
        {
            // Task.Run starts the work on the thread pool, so the blocking wait here does not
            // depend on the calling thread to run continuations.
            var photos = Task.Run(() => LoadAsync(decode)).GetAwaiter().GetResult();
            if (photos != 3) throw new InvalidOperationException($"the bare client downloaded {photos} photos");
        }

        private async Task<int> LoadAsync(bool decode)
        {
            var token = await app.Auth.GetIdTokenAsync().ConfigureAwait(false);
            var db = app.Firestore;
            var users = await QueryAsync(token, db.Collection("users").Where(FieldPath.DocumentId, FilterOperator.EqualTo, userId)).ConfigureAwait(false);
            var souls = await QueryAsync(token, db.Collection("souls").WhereEqualTo("is_deleted", false)
                .WhereEqualTo("created_by", db.Document("users/" + userId)).WhereEqualTo("world_id", worldId)).ConfigureAwait(false);
            // Souls without an uploaded photo give an empty path and drop out, and a photo shared
            // by several records is downloaded once. The three photos LoadOnce expects are counted
            // after this.
            var paths = souls.Concat(users).Select(PhotoPath).Where(p => p.Length > 0).Distinct().ToList();
            var bytes = await Task.WhenAll(paths.Select(async p =>
            {
                var data = await DownloadAsync(token, p).ConfigureAwait(false);
                // Side by side, as the room decodes its cards' photos off the main thread.
                return decode && ImageCodec.Decode(data).Width <= 0 ? [] : data;
            })).ConfigureAwait(false);
            return bytes.Count(b => b.Length > 0);
        }

        /// <summary>
        /// Reads the typed JSON of the REST reply, where a value sits under the name of its type.
        /// The flag is checked first, so a path is only required of records that say they have a
        /// photo.
        /// </summary>
        private static string PhotoPath(JsonElement fields) =>
            fields.TryGetProperty("is_avatar_photo_uploaded", out var up) && up.GetProperty("booleanValue").GetBoolean()
                ? fields.GetProperty("avatar_photo_path").GetProperty("stringValue").GetString() ?? ""
                : "";

        private async Task<List<JsonElement>> QueryAsync(string token, Query query)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, documentsUrl)
            {
                Content = new StringContent(new JsonObject { ["structuredQuery"] = query.ToStructuredQuery() }.ToJsonString(), Encoding.UTF8,
                    "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            using var doc = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
            // Result entries without a document are skipped. Clone and ToList are both needed,
            // because the elements would otherwise still point into doc, which is disposed on
            // return.
            return doc.RootElement.EnumerateArray().Where(e => e.TryGetProperty("document", out _))
                .Select(e => e.GetProperty("document").GetProperty("fields").Clone()).ToList();
        }

        private async Task<byte[]> DownloadAsync(string token, string location)
        {
            // "gs://bucket/path" of the seed's photos.
            var rest = location["gs://".Length..];
            var bucket = rest[..rest.IndexOf('/')];
            var path = rest[(bucket.Length + 1)..];
            using var request = new HttpRequestMessage(HttpMethod.Get,
                $"{baseUrl}/v0/b/{Uri.EscapeDataString(bucket)}/o/{Uri.EscapeDataString(path)}?alt=media");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
    }
}
