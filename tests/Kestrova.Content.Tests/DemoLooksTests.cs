/*
 * Reads the generated pack's JSON back and cross-checks the saved looks against the items, Alice's
 * inventory and the picture files. Documents are matched by path: a look's references are cut down
 * to paths, which then serve as keys into the other collections. A second test checks the index
 * that the looks query relies on.
 */
using System.Text.Json;
using Kestrova.Content.Seed;

namespace Kestrova.Content.Tests;

/// <summary>The demo's saved looks: Alice's twin has three, one with items she does not own, each with its picture in the pack; Bob has none.</summary>
public sealed class DemoLooksTests(GeneratedPack pack) : IClassFixture<GeneratedPack>
{
    private List<(string Path, JsonElement Fields)> Documents(string file) =>
        JsonDocument.Parse(File.ReadAllText(pack.File($"documents/{file}.json"))).RootElement.EnumerateArray()
            .Select(d => (d.GetProperty("path").GetString()!, d.GetProperty("fields"))).ToList();

    /// <summary>
    /// Cuts a full reference down to the document path:
    /// "projects/p/databases/(default)/documents/users/user-alice" gives "users/user-alice". A
    /// value without "/documents/" throws.
    /// </summary>
    private static string Ref(JsonElement fields, string name) => fields.GetProperty(name).GetProperty("referenceValue").GetString()!.Split("/documents/")[1];

    [Fact]
    public void Alices_twin_has_three_looks_of_released_items_one_with_items_to_buy_and_bob_none()
    {
        var looks = Documents("looks");
        var equips = Documents("equips").ToDictionary(d => d.Path, d => d.Fields);
        // The trailing slash keeps the inventory document itself out, leaving the entries below
        // it, which carry equip_ref.
        var owned = Documents("inventories").Where(d => d.Path.StartsWith("inventories/inv-user-alice/", StringComparison.Ordinal))
            .Select(d => Ref(d.Fields, "equip_ref")).ToHashSet();

        Assert.Equal(3, looks.Count(l => Ref(l.Fields, "created_by") == "users/user-alice" && l.Fields.GetProperty("avatar_id")
            .GetProperty("stringValue").GetString() == "user-alice"));
        Assert.DoesNotContain(looks, l => Ref(l.Fields, "created_by") == "users/user-bob");
        var unownedPerLook = new List<int>();
        foreach (var (path, fields) in looks)
        {
            var items = fields.GetProperty("equips").GetProperty("arrayValue").GetProperty("values").EnumerateArray()
                .Select(i => Ref(i.GetProperty("mapValue").GetProperty("fields"), "equip_ref")).ToList();
            // The indexer throws for a path missing from equips, so a dangling reference fails the
            // test as well.
            Assert.All(items, i => Assert.True(equips[i].GetProperty("is_production").GetProperty("booleanValue").GetBoolean()
                                               && equips[i].GetProperty("is_active").GetProperty("booleanValue").GetBoolean(),
                                                   $"{path} holds {i}, which is not offered"));
            unownedPerLook.Add(items.Count(i => !owned.Contains(i)));
            var picture = fields.GetProperty("photo_path").GetProperty("stringValue").GetString()!;
            Assert.Equal(path + ".png", picture);
            // Compares the start of the PNG signature, so a file that merely has the right name
            // does not pass.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(pack.File("blobs/" + picture))[..4]);
        }
        // Counts looks, not items: a single look with two unowned items still counts as one.
        Assert.Equal(1, unownedPerLook.Count(n => n > 0));
    }

    [Fact]
    public void The_looks_query_has_its_composite_index()
    {
        var indexes = JsonDocument.Parse(File.ReadAllText(pack.File(SeedIndexes.FileName))).RootElement.GetProperty("indexes").EnumerateArray();
        var looks = Assert.Single(indexes, i => i.GetProperty("collectionGroup").GetString() == "looks");
        // The sequence is compared in order, since field order is part of a composite index: the
        // equality fields come before the sort field.
        Assert.Equal(["created_by:ASCENDING", "avatar_id:ASCENDING", "created_at:DESCENDING"],
            looks.GetProperty("fields").EnumerateArray().Select(f => f.GetProperty("fieldPath").GetString() + ":" + f.GetProperty("order").GetString()));
    }
}
