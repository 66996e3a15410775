/*
 * Reads seed.json into the settings that SeedLoader uses on a first start and SeedRefresh on later
 * ones. Load checks the accounts and catalogue ids while the JSON document is open and returns
 * plain values that outlive it. A missing file gives the defaults, whereas a malformed one throws
 * InvalidDataException.
 */
using System.Text.Json;

namespace Kestrova.LocalCloud.Seed;

/// <summary>
/// A null Password falls back to DefaultPassword and a null DisplayName to an empty one, both in
/// SeedLoader.CreateAccount.
/// </summary>
internal sealed record SeedAccount(string Uid, string Email, string? DisplayName, string? Password);

/// <summary>
/// seed.json: the sign-in accounts, their default password and the admin token; the seed's version and its
/// catalogue collections, which a database seeded from another version of the seed takes up at start.
/// </summary>
internal sealed class SeedSettings
{
    public const string FileName = "seed.json";

    public List<SeedAccount> Accounts { get; init; } = [];
    public string? DefaultPassword { get; init; }
    public string? AdminToken { get; init; }
    /// <summary>
    /// Null turns refreshing off: SeedRefresh returns before it compares anything.
    /// </summary>
    public string? Version { get; init; }
    /// <summary>
    /// A refresh stores only the seed's documents in these collections and deletes those there that
    /// the seed lacks, so do not list a collection that holds users' data. The first load ignores
    /// this list.
    /// </summary>
    public List<string> Catalogue { get; init; } = [];

    public static SeedSettings Load(string file)
    {
        if (!File.Exists(file)) return new SeedSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var f = Http.JsonFields.Of(doc.RootElement, "seed.json", "accounts", "defaultPassword", "adminToken", "version", "catalogue");
            // ToList runs the checks here, inside the try and before the document is disposed; a
            // lazy sequence would read disposed elements.
            var accounts = f.Array("accounts").Select((e, i) =>
            {
                var a = Http.JsonFields.Of(e, $"seed.json accounts[{i}]", "uid", "email", "displayName", "password");
                var uid = a.String("uid");
                var email = a.String("email");
                if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(email)) throw new InvalidDataException($"accounts[{i}] needs uid and email");
                if (uid.Contains('/')) throw new InvalidDataException($"accounts[{i}]: a uid cannot contain '/'");
                return new SeedAccount(uid, email, a.String("displayName"), a.String("password"));
            }).ToList();
            var catalogue = f.Array("catalogue").Select((e, i) =>
            {
                var id = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new InvalidDataException($"catalogue[{i}] is not a collection id");
                // SeedRefresh compares the id with a path's first segment, so "a/b" could match no
                // seeded document.
                if (id.Length == 0 || id.Contains('/')) throw new InvalidDataException($"catalogue[{i}] \"{id}\" is not a top-level collection id");
                return id;
            }).ToList();
            return new SeedSettings
            {
                Accounts = accounts, DefaultPassword = f.String("defaultPassword"), AdminToken = f.String("adminToken"),
                Version = f.String("version"), Catalogue = catalogue,
            };
        }
        catch (Exception e) when (e is JsonException or Http.ApiException)
        {
            // The InvalidDataExceptions thrown above are not caught here and keep their own
            // messages.
            throw new InvalidDataException("seed.json: " + e.Message, e);
        }
    }
}
