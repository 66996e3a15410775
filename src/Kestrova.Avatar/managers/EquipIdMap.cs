using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The catalogue's record ids and item codes as small integers, and the copies' record ids and the
/// icons' names as the same integers, made once per loaded list. A type's list joins hundreds of
/// thousands of copies and icons to their records; by string each one costs a visit to its object, to
/// the string somewhere else on the heap and to a hash table, and at that size none of them is in the
/// cache. By key every pass is a read of arrays in order.
/// </summary>
/// <remarks>
/// A list is known by its elements, not by its name: the keys are made again when a list is replaced or
/// gains, loses or swaps elements, which costs one pass over its element references. An element's
/// fields (id, code, type, name) are read when its list is first seen: loaded records are not edited
/// in place, they are replaced.
/// </remarks>
public sealed class EquipIdMap
{
    /// <summary>The key of something with no record in the catalogue, and of a record without that field.</summary>
    public const int NoKey = -1;

    private readonly Lock gate = new();
    private Keys? catalogue;
    private readonly ConditionalWeakTable<IReadOnlyList<EquipsCollectionRecord>, Derived<EquipsCollectionRecord>> copies = new();
    private readonly ConditionalWeakTable<IReadOnlyList<Sprite>, Derived<Sprite>> icons = new();

    /// <summary>
    /// The keys of <paramref name="records"/>, in their order. A record's key is the position of the
    /// first record with the same id, its code key that of the first record with the same item code;
    /// both are below the catalogue's count.
    /// </summary>
    public Keys KeysOf(IReadOnlyList<EquipsRecord> records)
    {
        lock (gate) return Catalogue(records);
    }

    /// <summary>For each copy of <paramref name="list"/>, in order, the key of the record it is a copy of.</summary>
    public int[] KeysOf(IReadOnlyList<EquipsRecord> records, IReadOnlyList<EquipsCollectionRecord> list) =>
        Derive(records, list, copies, (keys, copy) => copy?.EquipId is { } id ? keys.ByValue(id, byCode: false) : NoKey);

    /// <summary>For each icon of <paramref name="list"/>, in order, the code key of the item code it is named after.</summary>
    public int[] CodeKeysOf(IReadOnlyList<EquipsRecord> records, IReadOnlyList<Sprite> list) =>
        Derive(records, list, icons, (keys, icon) => icon?.Name is { } name ? keys.ByValue(name, byCode: true) : NoKey);

    private int[] Derive<T>(IReadOnlyList<EquipsRecord> records, IReadOnlyList<T> list, ConditionalWeakTable<IReadOnlyList<T>, Derived<T>> table,
        Func<Keys, T, int> keyOf) where T : class
    {
        lock (gate)
        {
            var current = Catalogue(records);
            if (table.TryGetValue(list, out var known) && known.Catalogue == current && Same(known.Elements, list)) return known.Keys;
            var elements = Snapshot(list);
            var made = new Derived<T>(current, elements, Array.ConvertAll(elements, e => keyOf(current, e)));
            table.AddOrUpdate(list, made);
            return made.Keys;
        }
    }

    private Keys Catalogue(IReadOnlyList<EquipsRecord> records)
    {
        if (catalogue != null && Same(catalogue.Records, records)) return catalogue;
        var snapshot = Snapshot(records);
        var byId = new Dictionary<string, int>(snapshot.Length, StringComparer.Ordinal);
        var byCode = new Dictionary<string, int>(snapshot.Length, StringComparer.Ordinal);
        var ids = new int[snapshot.Length];
        var codes = new int[snapshot.Length];
        var types = new int[snapshot.Length];
        for (int i = 0; i < snapshot.Length; i++)
        {
            var record = snapshot[i];
            ids[i] = First(byId, record?.Id, i);
            codes[i] = First(byCode, record?.ItemCode, i);
            types[i] = record == null ? NoKey : (int)record.Type;
        }
        return catalogue = new Keys(snapshot, byId, byCode, ids, codes, types);
    }

    private static int First(Dictionary<string, int> seen, string? value, int position)
    {
        if (value == null) return NoKey;
        ref int key = ref CollectionsMarshal.GetValueRefOrAddDefault(seen, value, out bool exists);
        if (!exists) key = position;
        return key;
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list)
    {
        var snapshot = new T[list.Count];
        for (int i = 0; i < snapshot.Length; i++) snapshot[i] = list[i];
        return snapshot;
    }

    private static bool Same<T>(T[] snapshot, IReadOnlyList<T> list) where T : class
    {
        if (snapshot.Length != list.Count) return false;
        if (list is List<T> concrete)
        {
            // The references lie side by side: comparing them reads no element.
            var span = CollectionsMarshal.AsSpan(concrete);
            for (int i = 0; i < span.Length; i++)
                if (!ReferenceEquals(snapshot[i], span[i])) return false;
            return true;
        }
        for (int i = 0; i < snapshot.Length; i++)
            if (!ReferenceEquals(snapshot[i], list[i])) return false;
        return true;
    }

    /// <summary>The catalogue as keys: per record its id key, code key and type (<see cref="NoKey"/> for a missing record).</summary>
    public sealed class Keys
    {
        private readonly Dictionary<string, int> byId, byCode;

        internal Keys(EquipsRecord[] records, Dictionary<string, int> byId, Dictionary<string, int> byCode, int[] ids, int[] codes, int[] types)
        {
            Records = records;
            this.byId = byId;
            this.byCode = byCode;
            Ids = ids;
            Codes = codes;
            Types = types;
        }

        internal EquipsRecord[] Records { get; }
        public int Count => Records.Length;
        public int[] Ids { get; }
        public int[] Codes { get; }
        public int[] Types { get; }

        internal int ByValue(string value, bool byCode) =>
            (byCode ? this.byCode : byId).TryGetValue(value, out int key) ? key : NoKey;
    }

    private sealed record Derived<T>(Keys Catalogue, T[] Elements, int[] Keys);
}
