/*
 * Compares the lists from EquipAssetService.GenerateEquipItemsByType with a plain join written
 * here. ByStrings builds the expected rows and ByKeys the service's, and both pass through
 * Describe so that rows compare as text. Records and copies reach the service through the shared
 * store, filled by Use, while icons are passed in. The tests then change the very lists they gave
 * the store, which is how they check that keys are made again.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>
/// A type's button list joins records, icons and copies on integer keys made when the lists load; it
/// must give the lists that joining by the id and code strings gives, row for row, on the awkward
/// cases too, and follow the lists when they change.
/// </summary>
public class TypeListJoinTests : EngineTest
{
    private static readonly Texture2D Picture = new(2, 2, name: "icons");

    /// <summary>
    /// xUnit creates a new instance for each test, so the shared store is emptied before each one.
    /// </summary>
    public TypeListJoinTests() => Store.CleanFirestoreData();

    private static FirestoreDataManager Store => FirestoreDataManager.Instance;

    private static Sprite Icon(string name) => new(Picture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), name);

    private static EquipsRecord Record(string? id, string? code, EquipType type = EquipType.Hair) =>
        new() { Id = id, ItemCode = code, Type = type, Rarity = 1, CurrentPrice = 10 };

    private static EquipsCollectionRecord Copy(string id, string? equipId, bool worn = false) => new()
    {
        Id = id, EquipId = equipId, EquippedById = worn ? "avatar" : "",
        EquipSelectedColor = worn ? new EquipSelectedColorRecord(id, id, id) : new EquipSelectedColorRecord("", "", ""),
    };

    /// <summary>
    /// Records that share an id, codes repeated within and across types, null records, ids and codes,
    /// icons named twice or after nothing, copies of unknown records, several worn entries of a record.
    /// </summary>
    private static (List<EquipsRecord>, List<Sprite>, List<EquipsCollectionRecord>, List<EquipsCollectionRecord>) Awkward()
    {
        // A key is a record's position here, so the order matters: the last test expects e2 at 1,
        // e7 at 7 and e10 at 10.
        var records = new List<EquipsRecord>
        {
            Record("e1", "HR1"), Record("e2", "HR2"), Record("e2", "HR3"), null!, Record(null, "HR4"),
            Record("e5", null), Record("e6", "HR1"), Record("e7", "CT7", EquipType.Coat), Record("e8", "HR8", EquipType.Coat),
            Record("e9", "HR8"), Record("e10", "HR10"), Record("e11", "HR11"),
        };
        var icons = new List<Sprite> { Icon("HR1"), Icon("HR2"), Icon("HR3"), Icon("HR4"), Icon("HR8"), Icon("HR1"), Icon("nothing"), Icon("HR10"),
            Icon("CT7"), null! };
        // One copy can own several rows: c1 points at e2, which both HR2 and HR3 carry.
        var unworn = new List<EquipsCollectionRecord> { Copy("c1", "e2"), Copy("c2", "unknown"), Copy("c3", null), null!, Copy("c4", "e10"), Copy("c5", "e7") };
        var worn = new List<EquipsCollectionRecord> { Copy("w1", "e9", worn: true), Copy("w2", "e9", worn: true), Copy("w3", "e1", worn: true),
            Copy("w4", "nope", worn: true) };
        return (records, icons, unworn, worn);
    }

    /// <summary>The textbook join by strings: first icon per name, first record per code, first worn entry per id.</summary>
    private static List<string> ByStrings(EquipType type, List<EquipsRecord> records, List<Sprite> icons, List<EquipsCollectionRecord> unworn,
        List<EquipsCollectionRecord> worn)
    {
        var iconOf = new Dictionary<string, Sprite>();
        foreach (var icon in icons) if (icon != null) iconOf.TryAdd(icon.Name, icon);
        var codes = new HashSet<string>();
        var rows = new List<string>();
        foreach (var record in records)
        {
            // The code is claimed last, after the other conditions hold. The coat e8 comes before
            // the hair e9 with the same code HR8; claiming the code before the type check would
            // drop e9 from the hair list.
            if (record == null || record.Type != type || record.ItemCode == null || !iconOf.TryGetValue(record.ItemCode, out var icon)
                || !codes.Add(record.ItemCode)) continue;
            // Null ids never match, not even each other: the copy c3 without an EquipId must not
            // make the record without an id owned. For e9 the first worn entry, w1, wins over w2.
            var entry = worn.FirstOrDefault(w => w != null && w.EquipId != null && w.EquipId == record.Id);
            bool owned = entry != null || unworn.Any(c => c != null && c.EquipId != null && c.EquipId == record.Id);
            rows.Add(Describe(record, icon, entry?.Id ?? "", entry != null, owned));
        }
        return rows;
    }

    /// <summary>
    /// The icon's hash code is there to tell the two icons named HR1 apart, which the name cannot
    /// do.
    /// </summary>
    private static string Describe(EquipsRecord record, Sprite? icon, string collectionId, bool equipped, bool owned) =>
        $"{record.Id}/{record.ItemCode} icon={icon?.Name}#{icon?.GetHashCode()} copy={collectionId} equipped={equipped} owned={owned}";

    private static List<string> ByKeys(EquipType type, List<Sprite> icons)
    {
        var task = EquipAssetService.GenerateEquipItemsByType(type, icons);
        // Checked before Result is read, which would otherwise block the test until the load
        // ended.
        Assert.True(task.IsCompleted, "the list waited for a load; these records have no badges to load");
        return task.Result.Select(i => Describe(i.Record!, i.VisualSprite, i.EquipCollectionId ?? "", i.IsEquipped, i.IsOwned)).ToList();
    }

    private static void Use(List<EquipsRecord> records, List<EquipsCollectionRecord> unworn, List<EquipsCollectionRecord> worn)
    {
        Store.AllEquips = records;
        Store.AllUnusedEquipsCols = unworn;
        Store.AllEquippedEquipsCols = worn;
    }

    [Theory]
    [InlineData(EquipType.Hair)]
    [InlineData(EquipType.Coat)]
    [InlineData(EquipType.Shoes)]
    public void The_keyed_join_gives_the_rows_of_the_string_join(EquipType type)
    {
        var (records, icons, unworn, worn) = Awkward();
        Use(records, unworn, worn);

        // Shoes have no records, so both joins must give an empty list.
        var expected = ByStrings(type, records, icons, unworn, worn);
        Assert.Equal(expected, ByKeys(type, icons));
        // The six are HR1, HR2, HR3, HR4, HR8 and HR10. The second HR1 is a duplicate, e5 has no
        // code and HR11 has no icon.
        if (type == EquipType.Hair) Assert.Equal(6, expected.Count);
    }

    public static TheoryData<string> Changes =>
        new() { "worn entry added", "copy removed", "copy swapped", "record added", "catalogue replaced", "icons changed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_list_that_changes_after_keying_is_keyed_again(string change)
    {
        var (records, icons, unworn, worn) = Awkward();
        Use(records, unworn, worn);
        var before = ByKeys(EquipType.Hair, icons);

        switch (change)
        {
            case "worn entry added": worn.Insert(0, Copy("w0", "e10", worn: true)); break;
            case "copy removed": unworn.RemoveAt(0); break;
            // Replaces an entry without changing the count, so comparing list lengths alone would
            // miss it. HR10 stops being owned.
            case "copy swapped": unworn[4] = Copy("c4b", "e11"); break;
            // The record put in front takes the code HR10 from e10, while the one added at the end
            // is dropped as a duplicate.
            case "record added": records.Add(Record("e12", "HR10")); records.Insert(0, Record("e13", "HR10")); break;
            // The local variable is replaced as well, so that the expected join reads the new
            // catalogue. Without e1, the code HR1 falls to e6.
            case "catalogue replaced": Store.AllEquips = records = records.Where(r => r?.Id != "e1").ToList(); break;
            case "icons changed": icons.Insert(0, Icon("HR11")); break;
        }

        var after = ByKeys(EquipType.Hair, icons);
        Assert.Equal(ByStrings(EquipType.Hair, records, icons, Store.AllUnusedEquipsCols, worn), after);
        // Each change has to alter the hair rows, or a list served from old keys would pass too.
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void A_loaded_store_keys_its_copies_against_its_catalogue()
    {
        var (records, _, unworn, _) = Awkward();
        var keys = Store.EquipIds.KeysOf(records, unworn);

        // One key per copy, in order: e2, an unknown id, a null id, a null copy, e10 and e7.
        Assert.Equal(new[] { 1, EquipIdMap.NoKey, EquipIdMap.NoKey, EquipIdMap.NoKey, 10, 7 }, keys);
        // The second record with id e2 sits at position 2 but shares the key of the first, so a
        // copy of e2 matches both.
        Assert.Equal(1, Store.EquipIds.KeysOf(records).Ids[2]);
        // Unchanged lists must give back the same array, not an equal one made anew.
        Assert.Same(keys, Store.EquipIds.KeysOf(records, unworn));
    }
}
