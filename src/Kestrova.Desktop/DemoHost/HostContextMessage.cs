using System.Text.Json.Nodes;

namespace Kestrova.Desktop.DemoHost;

/// <summary>The context a host hands the module before opening a working scene: who, which avatar, which world.</summary>
public static class HostContextMessage
{
    public static string Build(string userId, DemoAvatar? avatar, string worldId, string worldName) => new JsonObject
    {
        ["userId"] = userId,
        ["ugcId"] = avatar?.Id ?? "",
        ["isVisitor"] = false,
        ["isTiwn"] = avatar?.IsTwin ?? false,
        ["worldId"] = worldId,
        ["worldName"] = worldName,
    }.ToJsonString();

    /// <summary>
    /// The context without the avatar: what a host answers when the dressing room asks again, so that the avatar
    /// picked there (written into the module's context by its style button) is kept.
    /// </summary>
    public static string WithoutAvatar(string context)
    {
        if (JsonNode.Parse(context) is not JsonObject message) return context;
        message.Remove("ugcId");
        message.Remove("isTiwn");
        return message.ToJsonString();
    }
}
