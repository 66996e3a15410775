/*
 * Checks the seed documents of the generated pack as a reader of the stored data would meet them.
 * Documents parses one collection file, and the tests then step through the typed wrappers, where
 * each value sits under the name of its kind. Field names are held against Schema and kinds
 * against ValueKinds; the remaining tests look at palettes, item codes, catalogue variety and the
 * demo accounts. Much of the checking is done by lookups that throw: GetProperty on a missing name
 * and Single on anything but one match fail a test just as an assertion does.
 */
using System.Text.Json;
using Kestrova.Content.Catalogue;

namespace Kestrova.Content.Tests;

public sealed class SeedDocumentTests(GeneratedPack pack) : IClassFixture<GeneratedPack>
{
    // The stored names the module reads, per collection.
    private static readonly Dictionary<string, string[]> Schema = new()
    {
        ["users"] = ["display_name", "email", "birthday", "gender", "photo_url", "created_time", "stars", "feedback_status", "referral_code",
            "version", "time_zone_offset_mins", "onboarding_v2_step", "system_name", "locale_country_code", "is_alpha_user", "insensitive_name",
            "insensitive_referral_code", "is_avatar_created", "avatar_photo_path", "is_avatar_photo_uploaded"],
        ["souls"] = ["avatar", "introduction", "name", "state", "location", "color", "soul_type", "is_thrill", "is_comfort", "is_rant", "is_lol",
            "is_deleted", "deleted_at", "world_ref", "world_id", "age", "gender", "is_twin", "created_by", "created_at", "birthday", "is_inactive",
            "insensitive_name", "completion_score", "is_avatar_created", "avatar_photo_path", "is_avatar_photo_uploaded"],
        ["equips"] = ["display_name", "description", "gender", "skin_type", "original_price", "current_price", "rarity", "type", "sub_type",
            "item_code", "can_custom_color", "custom_color_type", "equips_property", "can_sell_alone", "sequence", "is_default", "is_discount",
            "is_active", "is_deleted", "is_production", "created_at", "updated_at", "routine_superscript_id", "routine_started_at",
            "routine_ended_at", "serie_superscript_id", "serie_started_at", "serie_ended_at"],
        ["inventories"] = ["quantity", "owner_id", "owner_ref", "created_at", "is_discount", "is_deleted"],
        ["equips_collection"] = ["equip_ref", "equip_id", "equipped_by_id", "equip_selected_color", "created_order_ref", "created_at",
            "updated_at", "updated_order_ref", "is_deleted", "equipped_by_ref", "equipped_by_type"],
        ["system_settings"] = ["enable", "name", "extra"],
    };

    /// <summary>
    /// The names allowed as the sole property of a stored value, as in {"stringValue": "x"}.
    /// </summary>
    private static readonly string[] ValueKinds =
        ["stringValue", "integerValue", "booleanValue", "timestampValue", "mapValue", "arrayValue", "referenceValue", "nullValue", "doubleValue"];

    /// <summary>
    /// Reads and parses the file anew on each call, so a test that needs the same collection
    /// repeatedly can keep the list.
    /// </summary>
    private List<JsonElement> Documents(string file) =>
        JsonDocument.Parse(File.ReadAllText(pack.File($"documents/{file}.json"))).RootElement.EnumerateArray().ToList();

    [Theory]
    [InlineData("users")]
    [InlineData("souls")]
    [InlineData("equips")]
    [InlineData("inventories")]
    [InlineData("system_settings")]
    public void Documents_use_only_the_stored_field_names_and_typed_values(string file)
    {
        var docs = Documents(file);
        Assert.NotEmpty(docs);
        foreach (var doc in docs)
        {
            var path = doc.GetProperty("path").GetString()!.Split('/');
            // A document path alternates collection and id, so its number of segments is even.
            Assert.Equal(0, path.Length % 2);
            // Takes the innermost collection: "inventories/a/equips_collection/b" is checked
            // against equips_collection, not inventories. One file can thus need two schema
            // entries, and a collection without an entry throws.
            var collection = path[^2];
            foreach (var field in doc.GetProperty("fields").EnumerateObject())
            {
                // Works one way only: a field outside the schema fails, while a schema name absent
                // from the document does not.
                Assert.Contains(field.Name, Schema[collection]);
                // Single also rejects a value with no kind or with two.
                Assert.Contains(field.Value.EnumerateObject().Single().Name, ValueKinds);
            }
        }
    }

    [Fact]
    public void Every_palette_code_has_a_palette_with_exactly_one_default()
    {
        var colors = Documents("system_settings").Single(d => d.GetProperty("path").GetString() == "system_settings/equips_colors");
        // Unwraps map, array and map again to reach the field set of each palette, all held in one
        // settings document.
        var palettes = colors.GetProperty("fields").GetProperty("extra").GetProperty("mapValue").GetProperty("fields")
            .GetProperty("equips_colors").GetProperty("arrayValue").GetProperty("values").EnumerateArray()
            .Select(p => p.GetProperty("mapValue").GetProperty("fields")).ToList();
        foreach (var code in new[] { "CL_HR_0", "CL_HR_6", "CL_SK", "CL_EB", "CL_EY", "CL_MT", "CL_MS" })
        {
            // Fails both when the code has no palette and when two palettes claim it.
            var palette = palettes.Single(p => p.GetProperty("color_setting_code").GetProperty("stringValue").GetString() == code);
            var entries = palette.GetProperty("color_settings").GetProperty("arrayValue").GetProperty("values").EnumerateArray().ToList();
            Assert.True(entries.Count >= 3);
            // Each entry has to carry is_default, even when false, because the predicate reads it
            // without a fallback.
            Assert.Single(entries, e => e.GetProperty("mapValue").GetProperty("fields").GetProperty("is_default").GetProperty("booleanValue").GetBoolean());
        }
    }

    [Fact]
    public void Every_colour_code_and_item_code_names_one_thing_and_every_released_design_keeps_its_code()
    {
        // Colours of all palettes go into one list, so a code reused in a different palette is
        // caught too. These come from the catalogue in memory, the item codes below from the pack.
        var colours = Palettes.All.SelectMany(p => p.Colors).Select(c => c.Code).ToList();
        Assert.Equal(colours.Count, colours.Distinct().Count());

        var codes = Documents("equips").Select(d => d.GetProperty("fields").GetProperty("item_code").GetProperty("stringValue").GetString()!).ToList();
        // Distinct drops repeats, so the counts agree only when no code occurs twice.
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // Goes from the released list to the pack, so new designs may be added freely, but
        // removing a released one or changing its code, type or name fails here.
        foreach (var ((type, name), code) in DemoCatalogue.ReleasedCodes)
        {
            var item = Documents("equips").Select(d => d.GetProperty("fields"))
                .Single(f => f.GetProperty("item_code").GetProperty("stringValue").GetString() == code);
            Assert.Equal(type.ToString(), item.GetProperty("type").GetProperty("stringValue").GetString());
            Assert.Equal(name, item.GetProperty("display_name").GetProperty("stringValue").GetString());
        }
    }

    [Fact]
    public void Catalogue_has_free_discounted_alpha_only_items_and_badge_windows_past_open_and_future()
    {
        var items = Documents("equips").Select(d => d.GetProperty("fields")).ToList();
        // The protocol's JSON carries integers as strings, as in {"integerValue": "120"}, so they
        // are parsed from text; booleans are plain JSON booleans.
        long Int(JsonElement f, string n) => long.Parse(f.GetProperty(n).GetProperty("integerValue").GetString()!);
        bool Bool(JsonElement f, string n) => f.GetProperty(n).GetProperty("booleanValue").GetBoolean();
        Assert.Contains(items, f => Int(f, "rarity") == 0);
        // The flag alone is not enough: the current price has to be below the original on the same
        // item.
        Assert.Contains(items, f => Bool(f, "is_discount") && Int(f, "original_price") > Int(f, "current_price"));
        Assert.Contains(items, f => !Bool(f, "is_production"));
        foreach (var type in EquipTypes.All)
            Assert.True(items.Count(f => f.GetProperty("type").GetProperty("stringValue").GetString() == type.ToString()) >= 6, type.ToString());
        // The windows are compared with the real clock, so the pack's dates must lie on both sides
        // of the moment the test runs.
        var now = DateTime.UtcNow;
        // Items without a routine start are skipped, but one that has a start must have an end
        // too, or GetProperty throws.
        var windows = items.Where(f => f.TryGetProperty("routine_started_at", out _))
            .Select(f => (Start: f.GetProperty("routine_started_at").GetProperty("timestampValue").GetDateTime(),
                End: f.GetProperty("routine_ended_at").GetProperty("timestampValue").GetDateTime())).ToList();
        Assert.Contains(windows, w => w.End < now);
        // Both ends count as open, so a window ending exactly now is open and not past.
        Assert.Contains(windows, w => w.Start <= now && now <= w.End);
        Assert.Contains(windows, w => w.Start > now);
    }

    [Fact]
    public void Seed_names_the_four_demo_accounts_and_keeps_the_password_as_a_setting()
    {
        var seed = JsonDocument.Parse(File.ReadAllText(pack.File("seed.json"))).RootElement;
        Assert.Equal("kestrova-demo", seed.GetProperty("defaultPassword").GetString());
        // Only presence is checked, so the token's value can change without touching this test.
        Assert.False(string.IsNullOrEmpty(seed.GetProperty("adminToken").GetString()));
        // Compared as a sequence, so reordering the accounts fails as surely as renaming one.
        Assert.Equal(["alice@kestrova.test", "bob@kestrova.test", "carol@kestrova.test", "dana@kestrova.test"],
            seed.GetProperty("accounts").EnumerateArray().Select(a => a.GetProperty("email").GetString()!).ToArray());
        var users = Documents("users").ToDictionary(d => d.GetProperty("path").GetString()!, d => d.GetProperty("fields"));
        // This flag is stored as an integer, unlike is_avatar_created, and therefore compares as
        // the text "1".
        Assert.Equal("1", users["users/user-carol"].GetProperty("is_alpha_user").GetProperty("integerValue").GetString());
        // Dana has no avatar at all: nothing made, no photo, and a twin never dressed.
        Assert.False(users["users/user-dana"].GetProperty("is_avatar_created").GetProperty("booleanValue").GetBoolean());
        Assert.Equal("", users["users/user-dana"].GetProperty("avatar_photo_path").GetProperty("stringValue").GetString());
        var danaTwin = Documents("souls").Single(d => d.GetProperty("path").GetString() == "souls/soul-dana-twin").GetProperty("fields");
        Assert.False(danaTwin.GetProperty("is_avatar_created").GetProperty("booleanValue").GetBoolean());
        // Only the copies below an inventory say who wears them. The wearer may be a user or a
        // soul, so both kinds of id are expected in this one list.
        var worn = Documents("inventories").Where(d => d.GetProperty("path").GetString()!.Contains("/equips_collection/"))
            .Select(d => d.GetProperty("fields").GetProperty("equipped_by_id").GetProperty("stringValue").GetString()).ToList();
        Assert.Contains("user-alice", worn);
        Assert.Contains("soul-bob-rex", worn);
        Assert.Contains("user-carol", worn);
    }
}
