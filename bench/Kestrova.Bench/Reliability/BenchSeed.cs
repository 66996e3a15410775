using System.Text.Json.Nodes;

namespace Kestrova.Bench.Reliability;

/// <summary>
/// A small seed for the reliability runs: alice (rich, a soul, an inventory with one worn copy), bob (few
/// stars, an order), carol (an alpha user); a catalogue with a released, a free, an unreleased and a
/// retired item.
/// </summary>
internal static class BenchSeed
{
    /// <summary>
    /// Shared by the seeded accounts: Write stores it as the seed's default, and SignInAsync sends
    /// the same constant.
    /// </summary>
    public const string Password = "bench-password";
    public const string AdminToken = "bench-admin-token-0123456789";
    public const string Project = "kestrova-demo";
    public const string Bucket = "kestrova-demo.appspot.com";
    /// <summary>
    /// Has no leading slash because document names and reference values start with it as it stands;
    /// DocsUrl puts /v1/ in front when it builds a URL.
    /// </summary>
    public const string Root = "projects/kestrova-demo/databases/(default)/documents";
    /// <summary>
    /// Far above what the kill run can spend: 12 rounds of 8 orders at 30 stars take 2,880.
    /// KillAndRetry subtracts the final balance from this figure to learn what was charged.
    /// </summary>
    public const long AliceStars = 1_000_000;

    /// <summary>
    /// Uids; Write derives each e-mail address from one by appending a fixed domain, and
    /// SignInAsync repeats that rule, so the two must change together.
    /// </summary>
    public static readonly string[] Users = ["alice", "bob", "carol"];

    /// <summary>Every seeded document path, with its owner-like field for the access oracle.</summary>
    public static readonly (string Path, JsonObject Fields)[] Documents =
    [
        ("equips/hat1", F(("type", S("Hat")), ("rarity", I(1)), ("current_price", I(30)), ("is_active", B(true)), ("is_deleted", B(false)),
            ("is_production", B(true)))),
        ("equips/hat2", F(("type", S("Hat")), ("rarity", I(2)), ("current_price", I(50)), ("is_active", B(true)), ("is_deleted", B(false)),
            ("is_production", B(true)))),
        ("equips/shirt-free",
            F(("type", S("Tshirt")), ("rarity", I(0)), ("current_price", I(30)), ("is_active", B(true)), ("is_deleted", B(false)), ("is_production", B(true)))),
        ("equips/coat-beta",
            F(("type", S("Coat")), ("rarity", I(1)), ("current_price", I(20)), ("is_active", B(true)), ("is_deleted", B(false)), ("is_production", B(false)))),
        ("equips/retired", F(("type", S("Shoes")), ("rarity", I(1)), ("current_price", I(5)), ("is_active", B(false)), ("is_deleted", B(false)),
            ("is_production", B(true)))),
        ("system_settings/colors", F(("enable", B(true)))),
        ("worlds/w1", F(("name", S("Harbor")))),
        ("users/alice", F(("stars", I(AliceStars)), ("is_alpha_user", I(0)))),
        ("users/bob", F(("stars", I(10)))),
        ("users/carol", F(("stars", I(100)), ("is_alpha_user", I(1)))),
        ("souls/alice-soul", F(("created_by", R("users/alice")), ("is_deleted", B(false)))),
        ("souls/alice-gone", F(("created_by", R("users/alice")), ("is_deleted", B(true)))),
        ("souls/bob-soul", F(("created_by", R("users/bob")), ("is_deleted", B(false)))),
        ("souls/carol-soul", F(("created_by", R("users/carol")), ("is_deleted", B(false)))),
        ("inventories/inv-alice", F(("owner_id", S("alice")), ("quantity", I(1)), ("is_deleted", B(false)))),
        ("inventories/inv-bob", F(("owner_id", S("bob")), ("quantity", I(0)), ("is_deleted", B(false)))),
        ("inventories/inv-carol", F(("owner_id", S("carol")), ("quantity", I(0)), ("is_deleted", B(false)))),
        ("inventories/inv-alice/equips_collection/copy-hat2", F(("equip_id", S("hat2")), ("equip_ref", R("equips/hat2")), ("equipped_by_id", S("alice-soul")),
            ("equipped_by_ref", R("souls/alice-soul")), ("equipped_by_type", S("soul")), ("is_deleted", B(false)))),
        ("orders/op-bob", F(("user_id", S("bob")))),
        // Carol's, so that alice and bob meet it before its maker deletes it in her turn.
        ("looks/carol-look", F(("created_by", R("users/carol")), ("avatar_id", S("carol")), ("name", S("Beach")),
            ("equips", new JsonObject { ["arrayValue"] =
                new JsonObject { ["values"] = new JsonArray(new JsonObject { ["mapValue"] = new JsonObject { ["fields"] =
                F(("equip_ref", R("equips/hat1")), ("color_top", S("")), ("color_mid", S("")), ("color_bottom", S(""))) } }) } }),
            ("photo_path", S("looks/carol-look.png")), ("created_at", T("2027-01-03T10:00:00Z")), ("updated_at", T("2027-01-03T10:00:00Z")))),
        ("misc/alice", F(("owner_id", S("alice")))),
        ("users/alice/notes/n1", F(("owner_id", S("alice")))),
        ("inventories/inv-alice/equips_collection/copy-hat2/notes/n1", F(("owner_id", S("alice")))),
    ];

    public static string Write()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrova-bench-reliability", Guid.NewGuid().ToString("N"), "seed");
        Directory.CreateDirectory(Path.Combine(dir, "documents"));
        Directory.CreateDirectory(Path.Combine(dir, "blobs", "catalog"));
        var seed = new JsonObject
        {
            ["accounts"] = new JsonArray(Users.Select(u => (JsonNode?)new JsonObject { ["uid"] = u, ["email"] = u + "@example.test" }).ToArray()),
            ["defaultPassword"] = Password,
            ["adminToken"] = AdminToken,
        };
        File.WriteAllText(Path.Combine(dir, "seed.json"), seed.ToJsonString());
        var docs = new JsonArray(Documents.Select(d => (JsonNode?)new JsonObject { ["path"] = d.Path, ["fields"] = d.Fields.DeepClone() }).ToArray());
        File.WriteAllText(Path.Combine(dir, "documents", "all.json"), docs.ToJsonString());
        File.WriteAllText(Path.Combine(dir, "blobs", "catalog", "catalog.json"), "{\"hats\": []}");
        Directory.CreateDirectory(Path.Combine(dir, "blobs", "looks"));
        File.WriteAllBytes(Path.Combine(dir, "blobs", "looks", "carol-look.png"), [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13]);
        return dir;
    }

    public static JsonObject S(string s) => new() { ["stringValue"] = s };
    public static JsonObject I(long n) => new() { ["integerValue"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture) };
    public static JsonObject B(bool b) => new() { ["booleanValue"] = b };
    public static JsonObject R(string path) => new() { ["referenceValue"] = Root + "/" + path };
    public static JsonObject T(string time) => new() { ["timestampValue"] = time };

    /// <summary>
    /// The indexer lets a repeated key overwrite the earlier value instead of throwing. The values
    /// become children of the new object, so a node that already has a parent can't be passed.
    /// </summary>
    public static JsonObject F(params (string Key, JsonNode Value)[] fields)
    {
        var o = new JsonObject();
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>
    /// One entry for a commit's "writes" array. It carries neither a mask nor a precondition, so it
    /// can create a document that doesn't exist yet, as KillAndRetry does with its souls.
    /// </summary>
    public static JsonObject Update(string path, params (string Key, JsonNode Value)[] fields) =>
        new() { ["update"] = new JsonObject { ["name"] = Root + "/" + path, ["fields"] = F(fields) } };
}
