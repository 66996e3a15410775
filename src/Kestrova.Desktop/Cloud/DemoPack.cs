using System.Text.Json;
using Kestrova.Content;
using Kestrova.Engine;

namespace Kestrova.Desktop.Cloud;

/// <summary>The generated demo content: made once into the data folder, again after a reset.</summary>
public sealed class DemoPack
{
    private DemoPack(string folder) => Folder = folder;

    public string Folder { get; }

    public string AvatarFolder => Path.Combine(Folder, DemoPackGenerator.AvatarFolder);

    /// <summary>
    /// Makes the pack when it is missing, broken or another generator's. Only the pack's own folder is made
    /// again: the cloud's data (accounts, stars, purchases, saved outfits) lives beside it and stays.
    /// </summary>
    public static DemoPack Ensure(string folder)
    {
        var version = GeneratorVersion.Current;
        if (PackManifest.Check(folder, version) is { } fault)
        {
            Terminal.Notice(fault == PackManifest.OtherGenerator
                ? $"Generating the demo content pack in {folder} again ({fault}); the cloud keeps its accounts, purchases and saved outfits and takes up " +
                    "the new catalogue (--reset starts it afresh from the new pack)"
                : $"Generating the demo content pack in {folder} ({fault})");
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            DemoPackGenerator.Generate(folder);
            PackManifest.Write(folder, version);
        }
        return new DemoPack(folder);
    }

    /// <summary>The demo worlds by id and display name.</summary>
    public IReadOnlyList<(string Id, string Name)> Worlds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, DemoPackGenerator.WorldsFile)));
        return doc.RootElement.EnumerateArray()
            .Select(w => (w.GetProperty("id").GetString() ?? "", w.GetProperty("name").GetString() ?? ""))
            .ToList();
    }

    /// <summary>The demo accounts and their password, as the seed's settings give them.</summary>
    public DemoAccountList Accounts()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "seed.json")));
        var root = doc.RootElement;
        var password = root.GetProperty("defaultPassword").GetString() ?? "";
        var accounts = root.GetProperty("accounts").EnumerateArray()
            .Select(a => new DemoAccount(
                a.GetProperty("uid").GetString()!,
                a.GetProperty("email").GetString()!,
                a.TryGetProperty("displayName", out var n) ? n.GetString() ?? "" : "",
                a.TryGetProperty("password", out var p) ? p.GetString() ?? password : password))
            .ToList();
        var admin = root.TryGetProperty("adminToken", out var t) ? t.GetString() : null;
        return new DemoAccountList(accounts, admin);
    }
}

public sealed record DemoAccount(string Uid, string Email, string DisplayName, string Password)
{
    // Keeps the password out of logs and debugger views.
    public override string ToString() => $"{DisplayName} <{Email}>";
}

public sealed record DemoAccountList(IReadOnlyList<DemoAccount> Accounts, string? AdminToken)
{
    public override string ToString() => $"{Accounts.Count} demo accounts";
}
