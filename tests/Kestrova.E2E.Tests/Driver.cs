using System.Text.Json.Nodes;

namespace Kestrova.E2E.Tests;

/// <summary>What the tests read back through the driver channel: replies, shown objects, texts, the scene and the tree.</summary>
internal static class Driver
{
    public static void Ok(JsonObject reply) => Assert.True(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());

    public static bool Active(ProgramProcess program, string target) =>
        program.Send(new JsonObject { ["cmd"] = "active", ["target"] = target })["active"]!.GetValue<bool>();

    public static string Text(ProgramProcess program, string target)
    {
        var reply = program.Send(new JsonObject { ["cmd"] = "text", ["target"] = target });
        Ok(reply);
        return reply["text"]!.GetValue<string>();
    }

    /// <summary>In the customisation scene: opens the hats and puts on the first one that has a price (one not owned).</summary>
    public static void PutOnAPricedHat(ProgramProcess program)
    {
        if (!Active(program, "TogHat")) Ok(program.Send("""{"cmd":"tap","target":"TogClothes"}"""));
        Ok(program.Send("""{"cmd":"tap","target":"TogHat"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Hat","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        var card = Node(program, "Hat")!["children"]!.AsArray().OfType<JsonObject>()
            .First(c => c["name"]!.GetValue<string>().EndsWith("EquipBtn", StringComparison.Ordinal)
                && (c["children"] as JsonArray ?? []).OfType<JsonObject>().Any(p => p["name"]!.GetValue<string>() == "Price" && p["active"]!.GetValue<bool>()));
        Ok(program.Send(new JsonObject { ["cmd"] = "tap", ["target"] = card["name"]!.GetValue<string>() }));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
    }

    public static string Scene(ProgramProcess program) => program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>();

    /// <summary>The first loaded object of that name, depth first, or null.</summary>
    public static JsonObject? Node(ProgramProcess program, string name)
    {
        var tree = program.Send("""{"cmd":"tree"}""");
        Ok(tree);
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

    /// <summary>Whether the node holds a shown descendant of that name (shown along the way down).</summary>
    public static bool Shown(JsonObject node, string name) =>
        Find(node, n => n["name"]?.GetValue<string>() == name && n["active"]!.GetValue<bool>(), activeOnly: true) is not null;

    /// <summary>The text of the first shown descendant of that name, or null.</summary>
    public static string? ShownText(JsonObject node, string name) =>
        Find(node, n => n["name"]?.GetValue<string>() == name && n["active"]!.GetValue<bool>(), activeOnly: true)?["text"]?.GetValue<string>();

    /// <summary>The first descendant of <paramref name="node"/> that matches, depth first.</summary>
    public static JsonObject? Find(JsonObject node, Func<JsonObject, bool> match, bool activeOnly = false)
    {
        foreach (var child in (node["children"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (activeOnly && !child["active"]!.GetValue<bool>()) continue;
            if (match(child)) return child;
            if (Find(child, match, activeOnly) is { } found) return found;
        }
        return null;
    }
}
