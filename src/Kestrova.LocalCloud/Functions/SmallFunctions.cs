using System.Text.Json;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>The functions besides the purchase: the server clock, the text judge and the time-out probe.</summary>
internal static class SmallFunctions
{
    private const int MaxJudgedLength = 500;

    public static Dictionary<string, object?> ServerTimestamp(TimeProvider clock) =>
        new() { ["code"] = 1, ["now"] = clock.GetUtcNow().ToUnixTimeMilliseconds() };

    /// <summary>A probe that answers at once; it takes no argument.</summary>
    public static Dictionary<string, object?> TimeOut(JsonElement? data) =>
        data is null ? new() { ["code"] = 1, ["status"] = 1 } : throw ApiException.BadRequest("time_out takes \"data\": null.");

    /// <summary>
    /// Accepts a text a person could use as a name or line: not blank, not too long, no control characters.
    /// Code 1 accepts; code 0 with status 2 refuses, with the reason.
    /// </summary>
    public static Dictionary<string, object?> JudgeText(Caller caller, JsonElement? data)
    {
        if (data is null) throw ApiException.BadRequest("judge_text needs \"data\": {\"uid\", \"text\", \"type\"}.");
        var f = JsonFields.Of(data.Value, "data.data", "uid", "text", "type");
        var text = CallableData.Text(f, "text");
        if (f.String("uid") is string uid && uid != caller.Uid) return Refuse("uid is not the caller.");
        if (string.IsNullOrWhiteSpace(text)) return Refuse("The text is blank.");
        if (text.Length > MaxJudgedLength) return Refuse($"The text is longer than {MaxJudgedLength} characters.");
        if (text.Any(char.IsControl)) return Refuse("The text holds control characters.");
        return new() { ["code"] = 1, ["status"] = 1 };
    }

    private static Dictionary<string, object?> Refuse(string why) => new() { ["code"] = 0, ["status"] = 2, ["message"] = why };
}
