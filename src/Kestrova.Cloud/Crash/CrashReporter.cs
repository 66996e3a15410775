using System.Globalization;
using System.Text.Json.Nodes;
using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Crash;

/// <summary>
/// Non-fatal crash reports: a user id, custom keys and recent log lines travel with every recorded
/// exception to <c>POST {crash endpoint}/crash/v1/projects/{project}/reports</c>. Reports are sent in
/// the background; no method throws into the caller, and nothing is sent while collection is disabled.
/// </summary>
public sealed class CrashReporter
{
    private const string Service = "crash";
    private const int MaxKeys = 64;
    private const int MaxLogLines = 64;
    private const int MaxTextLength = 1024;
    private const int MaxQueuedReports = 100;
    private const int MaxExceptionChain = 8;

    private readonly CloudHttp http;
    private readonly AuthSession auth;
    private readonly string? reportsUrl;
    private readonly object gate = new();
    private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
    private readonly Queue<string> logs = new();
    private readonly Queue<JsonObject> outbox = new();
    private string userId = "";
    private bool sending;
    private Task pump = Task.CompletedTask;
    private int failedSends;
    private volatile bool enabled = true;

    internal CrashReporter(CloudSettings settings, CloudHttp http, AuthSession auth)
    {
        this.http = http;
        this.auth = auth;
        if (settings.CrashEndpoint is { } endpoint)
            reportsUrl = $"{CloudSettings.TrimBase(endpoint)}/crash/v1/projects/{settings.ProjectId}/reports";
    }

    /// <summary>Whether recorded exceptions are sent. Keys and log lines are kept either way.</summary>
    public bool IsCrashlyticsCollectionEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Reports that failed to send since the last <see cref="FlushAsync"/>.</summary>
    public int FailedSends
    {
        get { lock (gate) return failedSends; }
    }

    public void SetUserId(string? id)
    {
        lock (gate) userId = Clip(id ?? "");
    }

    public void SetCustomKey(string key, string? value)
    {
        if (string.IsNullOrEmpty(key)) return;
        lock (gate)
        {
            key = Clip(key);
            // Like the hosted product, a report carries a bounded set of keys; the first ones stay.
            if (keys.Count >= MaxKeys && !keys.ContainsKey(key)) return;
            keys[key] = Clip(value ?? "");
        }
    }

    public void SetCustomKey(string key, bool value) => SetCustomKey(key, value ? "true" : "false");

    public void SetCustomKey(string key, long value) => SetCustomKey(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetCustomKey(string key, double value) => SetCustomKey(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>One line that goes with the next reports (the last 64 lines are kept).</summary>
    public void Log(string? message)
    {
        if (message is null) return;
        lock (gate)
        {
            logs.Enqueue(Clip(message));
            while (logs.Count > MaxLogLines) logs.Dequeue();
        }
    }

    /// <summary>Records a non-fatal exception and sends it, with the keys and log lines, in the background.</summary>
    public void RecordException(Exception? exception)
    {
        if (exception is null || !enabled || reportsUrl is null) return;
        try
        {
            lock (gate)
            {
                var report = new JsonObject
                {
                    ["userId"] = userId,
                    ["customKeys"] = new JsonObject(keys.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
                    ["logs"] = new JsonArray(logs.Select(l => (JsonNode)l).ToArray()),
                    ["exceptions"] = new JsonArray(ExceptionChain(exception).ToArray()),
                };
                if (outbox.Count >= MaxQueuedReports) outbox.Dequeue();
                outbox.Enqueue(report);
                if (!sending)
                {
                    sending = true;
                    pump = Task.Run(PumpAsync);
                }
            }
        }
        catch (Exception)
        {
            // A crash reporter that crashes its caller would be worse than a lost report.
        }
    }

    /// <summary>Waits until every recorded report was sent or failed; true when none failed since the last flush.</summary>
    public async Task<bool> FlushAsync(CancellationToken ct = default)
    {
        while (true)
        {
            Task current;
            lock (gate)
            {
                if (!sending)
                {
                    var ok = failedSends == 0;
                    failedSends = 0;
                    return ok;
                }
                current = pump;
            }
            try
            {
                await current.WaitAsync(ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }
    }

    private async Task PumpAsync()
    {
        while (true)
        {
            JsonObject report;
            lock (gate)
            {
                if (outbox.Count == 0)
                {
                    sending = false;
                    return;
                }
                report = outbox.Dequeue();
            }
            try
            {
                var token = await auth.TryGetIdTokenAsync().ConfigureAwait(false);
                using var _ = await http.SendJsonAsync(Service, HttpMethod.Post, reportsUrl!, report, token, CancellationToken.None)
                    .ConfigureAwait(false);
            }
            catch (Exception)
            {
                lock (gate) failedSends++;
            }
        }
    }

    private static IEnumerable<JsonNode> ExceptionChain(Exception exception)
    {
        var count = 0;
        for (var e = exception; e is not null && count < MaxExceptionChain; e = e.InnerException, count++)
            yield return new JsonObject
            {
                ["type"] = e.GetType().FullName ?? e.GetType().Name,
                ["message"] = Clip(e.Message),
                ["stack"] = e.StackTrace ?? "",
            };
    }

    private static string Clip(string text) => text.Length <= MaxTextLength ? text : text[..MaxTextLength];
}
