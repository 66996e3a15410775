using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrova.Bench.Reliability;
using Kestrova.LocalCloud;

namespace Kestrova.Bench;

/// <summary>
/// The local cloud under hostile input: the access rules probed case by case, tampered orders, mutated
/// requests, and SIGKILLs in the middle of orders and writes. Every fault figure should be 0; the lines
/// that explain a fault go to standard error.
/// </summary>
public sealed class ReliabilityBench : IBenchGroup
{
    private const string Group = "reliability";
    private const int FuzzRequests = 12_000;

    public string Name => Group;

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        static void Note(string line) => Console.Error.WriteLine("  " + line);
        var seed = BenchSeed.Write();
        var root = Path.GetDirectoryName(seed)!;
        var server = await LocalCloudServer.StartAsync(new LocalCloudOptions { DataDirectory = Path.Combine(root, "data"), SeedDirectory = seed });
        try
        {
            using var c = new CloudClient(server.BaseUrl);
            var access = await AccessProbe.RunAsync(c, Note);
            report.Figure(Group, "access_cases", access.Cases, "cases");
            report.Figure(Group, "access_wrongly_allowed", access.WronglyAllowed, "cases");
            report.Figure(Group, "access_wrongly_denied", access.WronglyDenied, "cases");

            var tampered = await TamperedOrders.RunAsync(c, Note);
            report.Figure(Group, "tampered_orders", tampered.Cases, "orders");
            report.Figure(Group, "tampered_orders_accepted", tampered.Accepted, "orders");
            report.Figure(Group, "valid_order_accepted", tampered.ValidAccepted ? 1 : 0, "orders");

            var fuzz = await RequestFuzzer.RunAsync(c, FuzzRequests, Note);
            report.Figure(Group, "fuzz_requests", fuzz.Requests, "requests");
            report.Figure(Group, "fuzz_5xx", fuzz.Faults, "requests");
            report.Figure(Group, "serves_after_fuzz", (await c.SendAsync(HttpMethod.Get, "/", null)).Code == 200 ? 1 : 0, "flag");

            report.Figure(Group, "signin_unknown_vs_wrong_password", await SignInRatio(c), "x");
            report.Figure(Group, "upload_bytes_allocated_per_byte", await UploadAllocation(c), "x");
        }
        finally
        {
            await server.StopAsync();
        }

        var kills = await KillAndRetry.RunAsync(rounds: 12, ordersPerRound: 8, Note);
        report.Figure(Group, "kill_orders", kills.Orders, "orders");
        report.Figure(Group, "double_charges", kills.DoubleCharges, "orders");
        report.Figure(Group, "orders_unrecorded_after_retry", kills.Unrecorded, "orders");
        report.Figure(Group, "acked_writes", kills.AckedWrites, "writes");
        report.Figure(Group, "acked_writes_lost", kills.AckedLost, "writes");
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Bytes the process allocates while 32 users' 4 MiB photos arrive at once, per byte uploaded: an
    /// upload read whole into memory costs several times its size, one streamed to disk a small fraction.
    /// </summary>
    private static async Task<double> UploadAllocation(CloudClient c)
    {
        const int uploads = 32, size = 4 * 1024 * 1024;
        var alice = await c.SignInAsync("alice");
        var photo = new byte[size];
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(photo, 0);
        byte[] body =
        [
            .. "--b0\r\nContent-Type: application/json\r\n\r\n{\"name\":\"souls/body_photo/alice.png\",\"contentType\":\"image/png\"}\r\n--b0\r\nContent-Type: image/png\r\n\r\n"u8,
            .. photo, .. "\r\n--b0--\r\n"u8,
        ];
        async Task<int> Upload() => (await c.SendAsync(HttpMethod.Post, $"/v0/b/{BenchSeed.Bucket}/o?name=souls%2Fbody_photo%2Falice.png", alice, body,
            "multipart/related; boundary=b0", ("X-Goog-Upload-Protocol", "multipart"))).Code;
        await Upload();
        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var codes = await Task.WhenAll(Enumerable.Range(0, uploads).Select(_ => Upload()));
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        if (codes.Any(code => code != 200)) throw new InvalidOperationException("a photo upload failed: " + string.Join(",", codes.Distinct()));
        return (double)allocated / ((long)uploads * size);
    }

    /// <summary>
    /// Median time of a sign-in with an unknown address beside one with a wrong password, taken in turns so
    /// that the load of the machine falls on both alike; 1 means the time tells nothing.
    /// </summary>
    private static async Task<double> SignInRatio(CloudClient c)
    {
        async Task<double> Once(string email)
        {
            var sw = Stopwatch.StartNew();
            await c.SendAsync(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", null,
                new JsonObject { ["email"] = email, ["password"] = "not-the-password" });
            return sw.Elapsed.TotalMilliseconds;
        }
        var unknown = new List<double>();
        var wrong = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            unknown.Add(await Once("nobody@example.test"));
            wrong.Add(await Once("alice@example.test"));
        }
        static double Median(List<double> times) => times.Order().ElementAt(times.Count / 2);
        return Median(unknown.Skip(10).ToList()) / Median(wrong.Skip(10).ToList());
    }
}
