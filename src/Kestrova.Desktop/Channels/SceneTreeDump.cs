/*
 * Walks the scene from its parentless objects down, hidden ones included, and nests each object's
 * details in its parent's JSON.
 */
using System.Text.Json.Nodes;
using Kestrova.Engine;

namespace Kestrova.Desktop.Channels;

/// <summary>The loaded scene objects as JSON, for the driver's "tree" command.</summary>
public static class SceneTreeDump
{
    public static JsonObject Dump()
    {
        var roots = new JsonArray();
        // The search also returns nested objects; without the parent filter they would appear
        // again as roots.
        foreach (var root in SceneObject.FindAll<Transform>(includeInactive: true).Select(t => t.SceneObject).Where(o => o.Parent == null))
            roots.Add(Node(root, 0));
        return new JsonObject { ["scene"] = SceneManager.ActiveSceneName, ["roots"] = roots };
    }

    private static JsonObject Node(SceneObject o, int depth)
    {
        var node = new JsonObject
        {
            ["name"] = o.Name,
            ["active"] = o.ActiveInHierarchy,
            ["components"] = new JsonArray(o.Components.Select(c => (JsonNode)c.GetType().Name).ToArray()),
        };
        // Reads only the object's own label, unlike DriverTargets.TextOf, which also looks in
        // children.
        var text = o.GetComponent<Kestrova.Engine.UI.TextLabel>()?.Text;
        if (text != null) node["text"] = text;
        // Roots have depth 0, so an object at depth 64 is written without "children", just like a
        // leaf.
        if (o.Children.Count > 0 && depth < 64)
            node["children"] = new JsonArray(o.Children.Select(c => (JsonNode)Node(c, depth + 1)).ToArray());
        return node;
    }
}
