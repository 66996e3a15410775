/*
 * Takes in crash reports from signed-in clients and renders recorded ones as text. HandleAsync
 * checks the project, then the caller, then converts and counts the whole body before anything is
 * stored, so a refused report leaves no trace in the store. A report that passes is stored,
 * logged, handed to the optional CrashReported callback and acknowledged, in that order. Describe
 * works from a finished report alone and touches no server state.
 */
using System.Text.Json;
using Kestrova.LocalCloud.Http;
using Microsoft.AspNetCore.Http;

namespace Kestrova.LocalCloud.Crash;

/// <summary>POST /crash/v1/projects/{project}/reports: user id, custom keys, log lines and non-fatal exceptions.</summary>
internal sealed class CrashEndpoints(CloudContext cloud)
{
    /// <summary>
    /// Applies to each of the three collections separately, so one report may hold up to 3000
    /// entries in all.
    /// </summary>
    private const int MaxEntries = 1000;
    private const long MaxBodyBytes = 1024 * 1024;

    public async Task HandleAsync(HttpContext ctx, RouteValues route)
    {
        // Checked ahead of the sign-in, so a wrong project is answered as not found whether or not
        // the request carries a token.
        var project = route["project"];
        if (project != cloud.ProjectId) throw ApiException.NotFound($"Project \"{project}\" is not served here.");
        var caller = cloud.Auth.Require(ctx);
        // The smaller limit wins: the server's general request limit can lower the 1 MiB bound but
        // not raise it.
        var body = JsonFields.Of(JsonFields.Parse(await HttpIo.ReadBodyAsync(ctx, Math.Min(MaxBodyBytes, cloud.Options.MaxRequestBytes))),
            "report", "userId", "customKeys", "logs", "exceptions");
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.Get("customKeys") is JsonElement k)
        {
            if (k.ValueKind != JsonValueKind.Object) throw body.TypeError("customKeys", "a map");
            // Scalars are kept as text in the spelling the client sent: 1.50 stays "1.50" and true
            // becomes "true". Null, arrays and objects are refused. A name met twice keeps its
            // last value and counts once.
            foreach (var p in k.EnumerateObject())
                keys[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    _ => throw ApiException.BadRequest($"Invalid value at 'customKeys.{p.Name}': expected a string, number or boolean."),
                };
        }
        // ToList runs the lazy Select here, so a bad entry throws before the report is stored,
        // with its zero-based position in the message.
        var logs = body.Array("logs").Select((e, i) => e.ValueKind == JsonValueKind.String ? e.GetString()!
            : throw ApiException.BadRequest($"Invalid value at 'logs[{i}]': expected a string.")).ToList();
        var exceptions = body.Array("exceptions").Select((e, i) =>
        {
            var x = JsonFields.Of(e, $"exceptions[{i}]", "type", "message", "stack");
            return new CrashException(x.String("type") ?? "", x.String("message") ?? "", x.String("stack") ?? "");
        }).ToList();
        if (keys.Count > MaxEntries || logs.Count > MaxEntries || exceptions.Count > MaxEntries)
            throw ApiException.BadRequest($"A report holds at most {MaxEntries} keys, log lines and exceptions each.");
        // Two identities are kept side by side: caller.Uid comes from the sign-in, while userId is
        // what the client wrote in the body, or "" if absent.
        var report = await cloud.Crashes.AddAsync(cloud.NowMicros, caller.Uid, body.String("userId") ?? "", keys, logs, exceptions);
        cloud.Log($"crash report #{report.Id} recorded for user {report.UserId}");
        // Runs after the report is stored but before the reply, so an exception thrown here costs
        // the client its confirmation, not the record.
        cloud.Options.CrashReported?.Invoke(report);
        await HttpIo.WriteJsonAsync(ctx, 200, w =>
        {
            w.WriteStartObject();
            // Sent as a string, which keeps a large id exact in clients that read JSON numbers as
            // doubles.
            w.WriteString("id", report.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("receivedAt", report.ReceivedAt.ToString("O"));
            w.WriteEndObject();
        });
    }

    /// <summary>The report as the command line prints it.</summary>
    public static string Describe(CrashReport r)
    {
        // Every text is the client's own, so its control characters are escaped: only the stack keeps its lines, each indented under its exception.
        static string E(string text) => LogText.Escape(text);
        var lines = new List<string> { $"crash report #{r.Id} from user \"{E(r.UserId)}\" (signed in as \"{E(r.SignedInUid)}\")" };
        lines.AddRange(r.CustomKeys.Select(k => $"  key {E(k.Key)} = {E(k.Value)}"));
        lines.AddRange(r.Logs.Select(l => "  log " + E(l)));
        // The stack is split before escaping, because escaping first would leave no line breaks to
        // split on. "a\nb" gives two lines, each indented by four spaces; an empty stack adds no
        // line.
        lines.AddRange(r.Exceptions.Select(e => $"  exception {E(e.Type)}: {E(e.Message)}"
            + (e.Stack.Length > 0 ? "\n    " + string.Join("\n    ", e.Stack.Split('\n').Select(E)) : "")));
        return string.Join('\n', lines);
    }
}
