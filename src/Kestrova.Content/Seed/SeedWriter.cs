using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Kestrova.Content.Seed;

public sealed record SeedAccount(string Uid, string Email, string DisplayName, string? Password = null);

/// <summary>
/// Writes the seed the local cloud loads: seed.json (accounts, the demo password, the admin token, the
/// generator's version and the catalogue collections), the indexes of the module's queries, and one JSON
/// array of documents per top-level collection under documents/.
/// </summary>
public static class SeedWriter
{
    public const string SeedFile = "seed.json";
    public const string DocumentsFolder = "documents";

    /// <summary>
    /// The collections the pack owns: a cloud seeded by another build of the generator takes these up
    /// from the new pack, while everything its users made stays.
    /// </summary>
    public static readonly string[] Catalogue = ["equips", "system_settings"];

    public static void Write(string outDir, PackOptions options, IEnumerable<SeedAccount> accounts, IEnumerable<SeedDocument> documents)
    {
        var accountList = new JsonArray();
        foreach (var a in accounts)
        {
            var node = new JsonObject { ["uid"] = a.Uid, ["email"] = a.Email, ["displayName"] = a.DisplayName };
            if (a.Password is not null) node["password"] = a.Password;
            accountList.Add(node);
        }
        PackFiles.WriteJson(Path.Combine(outDir, SeedFile), new JsonObject
        {
            ["accounts"] = accountList,
            ["defaultPassword"] = options.DefaultPassword,
            ["adminToken"] = AdminToken(options),
            ["version"] = GeneratorVersion.Current,
            ["catalogue"] = new JsonArray(Catalogue.Select(c => (JsonNode)c).ToArray()),
        });
        PackFiles.WriteJson(Path.Combine(outDir, SeedIndexes.FileName), SeedIndexes.Json());
        foreach (var group in documents.GroupBy(d => d.Path.Split('/')[0]).OrderBy(g => g.Key, StringComparer.Ordinal))
            PackFiles.WriteJson(Path.Combine(outDir, DocumentsFolder, $"{group.Key}.json"),
                new JsonArray(group.Select(d => (JsonNode)d.ToJson()).ToArray()));
    }

    /// <summary>The given token, or one derived from the pack's settings so that a rerun gives the same seed.</summary>
    public static string AdminToken(PackOptions options) => options.AdminToken
        ?? "demo-admin-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{options.ProjectId}/{options.DefaultPassword}/admin")))[..32];
}
