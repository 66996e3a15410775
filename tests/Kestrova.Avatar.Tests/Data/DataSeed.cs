/*
 * Writes a small cloud's starting state to disk as two JSON files: the sign-in accounts with one
 * shared password, and a flat list of documents, each a path with its fields. Write is the entry
 * point; it joins the pairs yielded by Catalogue, Settings and People and turns each into a
 * document through SeedValues. Local builder functions fill in the common fields, and the code
 * after them overrides single ones to make the odd cases. The documents refer to each other by
 * path and id, and the tests repeat those ids and values literally, so an entry and the
 * expectations on it must change together.
 */
using System.Text.Json.Nodes;

namespace Kestrova.Avatar.Tests.Data;

/// <summary>
/// The small world the data tests read: a catalogue with a few odd entries, the settings, and users
/// whose avatars cover the twin and outfit rules.
/// </summary>
public static class DataSeed
{
    /// <summary>Sign-in accounts; "gina" can sign in but has no user record.</summary>
    public static readonly string[] Accounts = ["alice", "bob", "carol", "dave", "erin", "frank", "gina"];

    /// <summary>
    /// A fixed UTC instant keeps the seed the same on each run; equips, inventories and the "New"
    /// badge use it as their creation time.
    /// </summary>
    public static readonly DateTime T0 = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The catalogue entries an ordinary user sees (active, undeleted, released, readable).</summary>
    public static readonly string[] ReleasedCatalogue = ["eq-hair1", "eq-hair2", "eq-skin1", "eq-lower", "eq-num", "eq-notype"];

    /// <summary>Every readable document of "equips".</summary>
    public static readonly string[] ReadableEquips = [.. ReleasedCatalogue, "eq-beta", "eq-old", "eq-gone"];

    /// <summary>
    /// Without the catalogue only the "equips" documents are left out. The inventories still hold
    /// copies whose equip_id and equip_ref then point at nothing, which is the state the
    /// empty-catalogue test loads.
    /// </summary>
    public static void Write(string folder, string password, bool withCatalogue)
    {
        // Creates the parent folder as well and accepts folders that exist. It has to run before
        // both writes, because WriteAllText does not create directories.
        Directory.CreateDirectory(Path.Combine(folder, "documents"));
        File.WriteAllText(Path.Combine(folder, "seed.json"), new JsonObject
        {
            ["accounts"] = new JsonArray(Accounts.Select(uid => (JsonNode)new JsonObject
            {
                ["uid"] = uid,
                ["email"] = Email(uid),
            }).ToArray()),
            ["defaultPassword"] = password,
        }.ToJsonString());
        var docs = new JsonArray();
        // The three sequences are lazy iterators, so their documents are built here, one by one,
        // while the array fills.
        foreach (var (path, fields) in (withCatalogue ? Catalogue() : []).Concat(Settings()).Concat(People()))
            docs.Add(SeedValues.Document(path, fields));
        File.WriteAllText(Path.Combine(folder, "documents", "seed.json"), docs.ToJsonString());
    }

    public static string Email(string uid) => uid + "@example.test";

    private static IEnumerable<(string, Dictionary<string, object?>)> Catalogue()
    {
        // The defaults describe an entry that passes the release conditions, so a call names only
        // what differs. The one price fills both price fields. Rarity 1 is given to eq-hair1,
        // eq-hair2, eq-beta and eq-old alone; the limit and cursor tests filter on it, so another
        // entry with rarity 1 would change their results.
        Dictionary<string, object?> Equip(string code, object? type, long sequence, long rarity = 0, long price = 0, bool active = true,
            bool deleted = false, bool production = true)
        {
            var fields = new Dictionary<string, object?>
            {
                ["item_code"] = code,
                ["display_name"] = "Item " + code,
                ["sequence"] = sequence,
                ["rarity"] = rarity,
                ["current_price"] = price,
                ["original_price"] = price,
                ["is_active"] = active,
                ["is_deleted"] = deleted,
                ["is_production"] = production,
                ["created_at"] = T0,
            };
            // A null type leaves the key out instead of storing a null, which lets eq-notype show
            // how a record reads when the field is missing.
            if (type is not null) fields["type"] = type;
            return fields;
        }

        var hair1 = Equip("HR001", "Hair", 1, rarity: 1, price: 30);
        hair1["routine_superscript_id"] = "SS_new";
        // Stored as text, not as a timestamp value, so that the record's converter has to parse
        // it; the service test expects 10:00 UTC on that day.
        hair1["routine_started_at"] = "Timestamp: 2024-05-01 10:00:00";
        // The colour code is the one defined in the "colors" setting below, and the nested map is
        // read as an object of its own.
        hair1["equips_property"] = new Dictionary<string, object?> { ["heel_height"] = 3L, ["hair_default_color_code"] = "HC01" };
        yield return ("equips/eq-hair1", hair1);
        var hair2 = Equip("HR002", "Hair", 2, rarity: 1, price: 40);
        // A stored field that happens to be called like the id key must not be compared by id filters.
        hair2["DocumentId"] = "eq-skin1";
        yield return ("equips/eq-hair2", hair2);
        var skin = Equip("SK001", "Skin", 3);
        skin["is_default"] = true;
        yield return ("equips/eq-skin1", skin);
        // This entry and the next two each break one release condition: not in production, not
        // active, deleted. If a loader drops one of its filters, exactly that id appears beside
        // the expected ReleasedCatalogue.
        yield return ("equips/eq-beta", Equip("HR004", "Hair", 4, rarity: 1, price: 10, production: false));
        yield return ("equips/eq-old", Equip("HR005", "Hair", 5, rarity: 1, price: 10, active: false));
        yield return ("equips/eq-gone", Equip("HR006", "Hair", 6, deleted: true));
        var badNumber = Equip("HR007", "Hair", 7);
        // A number where the record wants text makes the document unreadable: a list query leaves
        // it out, while GetById answers with an error that names this field.
        badNumber["routine_superscript_id"] = 5L;
        yield return ("equips/eq-badnum", badNumber);
        // Type texts are matched by exact member name or by number, so this lower-case one reads
        // as unsupported and the "2" of the next entry reads as Hair.
        yield return ("equips/eq-lower", Equip("HR008", "hair", 8));
        yield return ("equips/eq-num", Equip("HR009", "2", 9));
        yield return ("equips/eq-notype", Equip("SK010", null, 10));
        var nullFlag = Equip("HR011", "Hair", 11);
        // A stored null here also makes the document unreadable, so its id must stay out of
        // ReadableEquips. This differs from a user's is_avatar_created, where a null is accepted.
        nullFlag["is_default"] = null;
        yield return ("equips/eq-nullbool", nullFlag);
    }

    private static IEnumerable<(string, Dictionary<string, object?>)> Settings()
    {
        yield return ("system_settings/colors", new()
        {
            ["name"] = "equips_colors",
            ["enable"] = true,
            ["extra"] = new Dictionary<string, object?>
            {
                ["equips_colors"] = new List<object?>
                {
                    new Dictionary<string, object?>
                    {
                        ["color_setting_code"] = "HairColor",
                        ["color_settings"] = new List<object?>
                        {
                            new Dictionary<string, object?>
                            {
                                ["color_code"] = "HC01", ["is_default"] = true, ["ui_code_top"] = "#3B2A20", ["ui_code_mid"] = "#5A4030",
                                ["ui_code_bot"] = "#7A5840", ["unity_code_top"] = "#402E22", ["unity_code_mid"] = "#604434", ["unity_code_bot"] = "#805C44",
                            },
                        },
                    },
                },
            },
        });
        // Has the same name as the setting above but is disabled and carries no "extra". A loader
        // that ignored "enable" and took this one would fail the check for the "equips_colors"
        // key.
        yield return ("system_settings/colors-old", new() { ["name"] = "equips_colors", ["enable"] = false });
        // The order "New", "summer" is what the loading test expects back. "SS_new" is the code
        // eq-hair1 carries as its routine superscript, and the second badge has no creation time
        // and an empty thumbnail address.
        yield return ("system_settings/badges", new()
        {
            ["name"] = "equip_superscripts",
            ["enable"] = true,
            ["extra"] = new Dictionary<string, object?>
            {
                ["equip_superscripts"] = new List<object?>
                {
                    new Dictionary<string, object?> { ["name"] = "New", ["item_code"] = "SS_new", ["type"] = "Routine", ["created_at"] = T0 },
                    new Dictionary<string, object?> { ["name"] = "summer", ["item_code"] = "SS_summer", ["type"] = "Serie", ["thumbnail_url"] = "" },
                },
            },
        });
    }

    private static IEnumerable<(string, Dictionary<string, object?>)> People()
    {
        // The avatar flag is an object so that a null can be stored as well as true or false; bob
        // uses that.
        Dictionary<string, object?> User(string name, long stars, object? avatarCreated, long alpha = 0) => new()
        {
            ["display_name"] = name,
            ["stars"] = stars,
            ["is_alpha_user"] = alpha,
            ["is_avatar_created"] = avatarCreated,
        };
        // The photo flag also decides the path: with it the path is built from the soul's name, as
        // in "souls/body_photo/alice-twin.png", and without it a null is stored.
        Dictionary<string, object?> Soul(string owner, string world, string name, bool twin = false, bool avatar = false,
            bool photo = false, bool deleted = false) => new()
        {
            ["name"] = name,
            ["created_by"] = new SeedRef("users/" + owner),
            ["world_id"] = world,
            ["is_twin"] = twin,
            ["is_deleted"] = deleted,
            ["is_avatar_created"] = avatar,
            ["is_avatar_photo_uploaded"] = photo,
            ["avatar_photo_path"] = photo ? $"souls/body_photo/{name}.png" : null,
        };
        // The owner is stored both as a plain id and as a reference, and the two must name the
        // same user.
        Dictionary<string, object?> Inventory(string owner) => new()
        {
            ["owner_id"] = owner,
            ["owner_ref"] = new SeedRef("users/" + owner),
            ["is_deleted"] = false,
            ["created_at"] = T0,
        };
        // The wearer is given as a document path and stored in two forms. For "souls/alice-s1" the
        // slash is at index 5, so the id is the text from index 6, "alice-s1", and the reference
        // keeps the whole path. An unworn copy gets an empty id and type and no reference key at
        // all.
        Dictionary<string, object?> Copy(string equip, string? wearer = null, string? wearerType = null, bool deleted = false)
        {
            var fields = new Dictionary<string, object?>
            {
                ["equip_id"] = equip,
                ["equip_ref"] = new SeedRef("equips/" + equip),
                ["equipped_by_id"] = wearer is null ? "" : wearer[(wearer.IndexOf('/') + 1)..],
                ["equipped_by_type"] = wearerType ?? "",
                ["is_deleted"] = deleted,
            };
            if (wearer is not null) fields["equipped_by_ref"] = new SeedRef(wearer);
            return fields;
        }

        // The user has an avatar of her own, which decides that her twin wears the copies worn by
        // the user and not those worn by the twin's soul.
        var alice = User("Alice", 500, true);
        alice["is_avatar_photo_uploaded"] = true;
        alice["avatar_photo_path"] = "souls/body_photo/alice.png";
        yield return ("users/alice", alice);
        yield return ("users/bob", User("Bob", 100, null, alpha: 1));
        // The opposite of alice: no avatar on the user, but one on the twin soul below, so the
        // twin's copies have to be handed over to the user.
        yield return ("users/carol", User("Carol", 50, false));
        yield return ("users/dave", User("Dave", 0, false));
        yield return ("users/erin", User("Erin", 0, false));
        yield return ("users/frank", User("Frank", 100, true));

        // Alice's souls cover a twin, an ordinary soul with an avatar, one without, a deleted one
        // and one in another world.
        yield return ("souls/alice-twin", Soul("alice", "w1", "alice-twin", twin: true, avatar: true, photo: true));
        yield return ("souls/alice-s1", Soul("alice", "w1", "Mira", avatar: true));
        yield return ("souls/alice-s2", Soul("alice", "w1", "Tove"));
        yield return ("souls/alice-gone", Soul("alice", "w1", "Gone", deleted: true));
        yield return ("souls/alice-w2", Soul("alice", "w2", "Elsewhere"));
        yield return ("souls/carol-twin", Soul("carol", "w1", "carol-twin", twin: true, avatar: true));
        yield return ("souls/frank-s1", Soul("frank", "w1", "Finn", avatar: true));

        yield return ("inventories/inv-alice", Inventory("alice"));
        // Six copies in all: two unworn, one unworn but deleted, and one each worn by a soul, the
        // user and the twin. The deleted one must not show up among the unused copies of a loaded
        // working set.
        yield return ("inventories/inv-alice/equips_collection/c-unworn1", Copy("eq-hair1"));
        yield return ("inventories/inv-alice/equips_collection/c-unworn2", Copy("eq-skin1"));
        yield return ("inventories/inv-alice/equips_collection/c-deleted", Copy("eq-hair2", deleted: true));
        yield return ("inventories/inv-alice/equips_collection/c-s1", Copy("eq-hair2", "souls/alice-s1", "soul"));
        yield return ("inventories/inv-alice/equips_collection/c-user", Copy("eq-skin1", "users/alice", "user"));
        yield return ("inventories/inv-alice/equips_collection/c-twin", Copy("eq-hair1", "souls/alice-twin", "soul"));
        yield return ("inventories/inv-bob", Inventory("bob"));
        yield return ("inventories/inv-bob/equips_collection/b-unworn", Copy("eq-hair1"));
        yield return ("inventories/inv-carol", Inventory("carol"));
        yield return ("inventories/inv-carol/equips_collection/k-unworn", Copy("eq-skin1"));
        yield return ("inventories/inv-carol/equips_collection/k-twin", Copy("eq-hair2", "souls/carol-twin", "soul"));
        // Erin owns two inventories, while dave has a user record and none, which makes his
        // preparation fail.
        yield return ("inventories/inv-erin-a", Inventory("erin"));
        yield return ("inventories/inv-erin-b", Inventory("erin"));
        yield return ("inventories/inv-frank", Inventory("frank"));
    }
}
