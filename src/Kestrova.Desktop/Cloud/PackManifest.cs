using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrova.Desktop.Cloud;

/// <summary>
/// The list of a generated pack's files with their sizes and hashes, and the version of the generator that
/// made them, written last: a pack without it was cut short, a file that no longer matches it was damaged
/// since, and a pack of another generator lacks what this one makes.
/// </summary>
public static class PackManifest
{
    public const string FileName = "manifest.json";
    public const string GeneratorKey = "generator";

    /// <summary>What <see cref="Check"/> says of a whole pack that another build of the generator made.</summary>
    public const string OtherGenerator = "it was made by another version of the content generator";

    public static void Write(string folder, string generatorVersion)
    {
        var files = new JsonObject();
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (name == FileName) continue;
            files[name] = new JsonObject { ["size"] = new FileInfo(path).Length, ["sha256"] = Hash(path) };
        }
        var temp = Path.Combine(folder, FileName + ".tmp");
        File.WriteAllText(temp, new JsonObject { [GeneratorKey] = generatorVersion, ["files"] = files }.ToJsonString());
        File.Move(temp, Path.Combine(folder, FileName), overwrite: true);
    }

    /// <summary>Null when the pack is whole and made by that generator; otherwise what is wrong with it, in a few words.</summary>
    public static string? Check(string folder, string generatorVersion)
    {
        var manifest = Path.Combine(folder, FileName);
        if (!File.Exists(manifest)) return Directory.Exists(folder) ? "it was not finished" : "there is none yet";
        JsonObject root, files;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(manifest)) as JsonObject ?? throw new JsonException("not an object");
            files = root["files"] as JsonObject ?? throw new JsonException("no file list");
        }
        catch (JsonException)
        {
            return "its manifest is damaged";
        }
        // Packs from before the version was recorded have none: they are another generator's too.
        if (root[GeneratorKey] is not JsonValue v || !v.TryGetValue<string>(out var made) || made != generatorVersion) return OtherGenerator;
        foreach (var (name, entry) in files)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) return $"{name} is missing";
            long size = entry?["size"] is JsonValue s && s.TryGetValue<long>(out var n) ? n : -1;
            string? hash = entry?["sha256"] is JsonValue h && h.TryGetValue<string>(out var x) ? x : null;
            if (new FileInfo(path).Length != size || hash == null || Hash(path) != hash) return $"{name} is damaged";
        }
        return null;
    }

    private static string Hash(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
