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
}
