/*
 * Builds a seed folder that a test may change without touching the shared one. Make copies the
 * files with their relative paths, then writes the given documents to documents/added.json and
 * returns the folder, which the caller must delete.
 */
using System.Text.Json.Nodes;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>A copy of the test seed in a folder of its own, with documents and an indexes file added.</summary>
internal static class SeedFolder
{
    public static string Make(string? indexes, params (string Path, JsonObject Fields)[] documents)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrova-cloud-tests", "seed-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(TestCloud.SeedDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(TestCloud.SeedDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Cloned because a JsonNode can have one parent; the caller may use its Fields again.
        // Without documents the file holds an empty array.
        var docs = new JsonArray(documents.Select(d => (JsonNode)new JsonObject { ["path"] = d.Path, ["fields"] = d.Fields.DeepClone() }).ToArray());
        File.WriteAllText(Path.Combine(dir, "documents", "added.json"), docs.ToJsonString());
        if (indexes is not null) File.WriteAllText(Path.Combine(dir, "firestore.indexes.json"), indexes);
        return dir;
    }
}
