using System.Text.Json.Nodes;

namespace Kestrova.E2E.Tests;

/// <summary>Looks into the driver's <c>tree</c> reply, as the scene tests read cards and their badges.</summary>
internal static class DriverTree
{
    /// <summary>The first loaded object of that name, depth first, or null.</summary>
    public static JsonObject? Node(ProgramProcess program, string name)
    {
        var tree = program.Send("""{"cmd":"tree"}""");
        Assert.True(tree["ok"]!.GetValue<bool>(), tree.ToJsonString());
        return Search(tree["tree"]!["roots"]!.AsArray(), name);

        static JsonObject? Search(JsonArray nodes, string name)
        {
            foreach (var n in nodes.OfType<JsonObject>())
            {
                if (n["name"]?.GetValue<string>() == name) return n;
                if (n["children"] is JsonArray children && Search(children, name) is { } found) return found;
            }
            return null;
        }
    }
}
