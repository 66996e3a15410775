using System.Text.Json;

namespace Kestrova.LocalCloud.Seed;

internal sealed record SeedAccount(string Uid, string Email, string? DisplayName, string? Password);

/// <summary>seed.json: the sign-in accounts, their default password and the admin token.</summary>
internal sealed class SeedSettings
{
    public const string FileName = "seed.json";

    public List<SeedAccount> Accounts { get; init; } = [];
    public string? DefaultPassword { get; init; }
    public string? AdminToken { get; init; }

    public static SeedSettings Load(string file)
    {
        if (!File.Exists(file)) return new SeedSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var f = Http.JsonFields.Of(doc.RootElement, "seed.json", "accounts", "defaultPassword", "adminToken");
            var accounts = f.Array("accounts").Select((e, i) =>
            {
                var a = Http.JsonFields.Of(e, $"seed.json accounts[{i}]", "uid", "email", "displayName", "password");
                var uid = a.String("uid");
                var email = a.String("email");
                if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(email)) throw new InvalidDataException($"accounts[{i}] needs uid and email");
                if (uid.Contains('/')) throw new InvalidDataException($"accounts[{i}]: a uid cannot contain '/'");
                return new SeedAccount(uid, email, a.String("displayName"), a.String("password"));
            }).ToList();
            return new SeedSettings { Accounts = accounts, DefaultPassword = f.String("defaultPassword"), AdminToken = f.String("adminToken") };
        }
        catch (Exception e) when (e is JsonException or Http.ApiException)
        {
            throw new InvalidDataException("seed.json: " + e.Message, e);
        }
    }
}
