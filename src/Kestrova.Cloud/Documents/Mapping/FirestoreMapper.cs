/*
 * Turns stored document values into .NET objects and back, by reflection. Reading starts in
 * ReadDocument, which either decodes a record's own fields straight from the reply or builds a map
 * and hands it to FromRaw; FromRaw calls itself for nullables, arrays, dictionaries and nested
 * records, and both record readers set properties through Assign. Writing goes through ToRaw,
 * which alternates with ToRawThrough and ToRawWithoutConverter while counting depth. Both
 * directions pass a dotted field path down so that a failure can name its field, and ReadDocument
 * adds the document's path at the end. The registry is the shared state, consulted anew at each
 * lookup.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// Converts between stored values and .NET types, as the document SDKs do:
/// <list type="bullet">
/// <item>a field absent from the document is not read; its property keeps its initial value;</item>
/// <item>a stored null gives the property's empty value when the property has a converter (the converter
/// is not consulted), null for reference and nullable types, and otherwise makes the document unreadable;</item>
/// <item>only present, non-null values pass through a converter;</item>
/// <item>converters come from the property's attribute, then the registry, then the type's own attribute.</item>
/// </list>
/// </summary>
public sealed class FirestoreMapper
{
    /// <summary>
    /// Bounds recursion when writing, so an object that refers to itself ends in an exception
    /// instead of a stack overflow. The outermost value has depth 0; depth 20 still passes and 21
    /// fails.
    /// </summary>
    private const int MaxDepth = 20;

    /// <summary>
    /// A registry passed in is kept, not copied, so converters the caller adds to it later also
    /// apply here.
    /// </summary>
    public FirestoreMapper(ConverterRegistry? registry = null) => Registry = registry ?? new ConverterRegistry();

    public ConverterRegistry Registry { get; }

    /// <summary>
    /// The document as a <typeparamref name="T"/>, or default when it does not exist. Throws
    /// <see cref="FirestoreConversionException"/> when the document cannot be read into that type.
    /// </summary>
    public T? ReadDocument<T>(DocumentSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!snapshot.Exists) return default;
        try
        {
            // A converter for the whole type needs the complete map, so it rules out the direct
            // path below even when the type is also a record.
            var type = typeof(T);
            // A record reads its own fields from the reply: the others are never decoded, and no map of them is made.
            if (FindConverter(type) is null && RecordTypeInfo.IsRecord(type) && snapshot.Fields is { } stored)
                return (T)ReadRecord(RecordTypeInfo.Get(type), stored, snapshot);
            // Reached by dictionaries, plain object and types with their own converter, which need
            // the fields decoded together.
            Dictionary<string, object?> fields;
            try
            {
                fields = snapshot.ToDictionary()!;
            }
            catch (FormatException e)
            {
                // Malformed stored data is rethrown as the one exception type callers catch to
                // skip a document; the outer catch then adds the document's path.
                throw new FirestoreConversionException(e.Message, null, null, e);
            }
            return (T)FromRaw(fields, type, "")!;
        }
        catch (FirestoreConversionException e)
        {
            // Code further down knows only field paths. An exception that already names a document
            // comes back unchanged.
            throw e.InDocument(snapshot.Reference.Path);
        }
    }

    /// <summary>A plain stored value (as <see cref="ValueCodec.Decode"/> gives it) as a <paramref name="target"/>.</summary>
    public object? FromRaw(object? raw, Type target, string fieldPath = "")
    {
        // Null is settled before the converter lookup, so converters are not handed one. This also
        // governs array items and dictionary values: a null inside a List<int> fails, while inside
        // a List<int?> it stays null.
        if (raw is null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) is not null) return null;
            throw Fail(fieldPath, $"a stored null cannot be read into {target.Name}.");
        }
        // Looked up ahead of the built-in types, so a converter can replace the reading of any of
        // them. For int? the nullable type itself is tried first, then the call for the inner type
        // looks up int.
        if (FindConverter(target) is { } converter) return CallConverter(converter, raw, fieldPath);
        if (target == typeof(object)) return raw;
        if (Nullable.GetUnderlyingType(target) is { } inner) return FromRaw(raw, inner, fieldPath);

        // Kinds are not coerced into each other here: a stored integer 5 read into a string
        // property is a mismatch, not "5".
        if (target == typeof(string)) return raw as string ?? throw Mismatch(raw, target, fieldPath);
        if (target == typeof(bool)) return raw is bool ? raw : throw Mismatch(raw, target, fieldPath);
        if (target.IsEnum) return ReadEnum(raw, target, fieldPath);
        if (IsInteger(target)) return ReadInteger(raw, target, fieldPath);
        if (target == typeof(double) || target == typeof(float) || target == typeof(decimal)) return ReadFloating(raw, target, fieldPath);
        if (target == typeof(DateTime)) return raw is DateTime dt ? DateTime.SpecifyKind(dt, DateTimeKind.Utc) : throw Mismatch(raw, target, fieldPath);
        if (target == typeof(DateTimeOffset))
            return raw is DateTime dto ? new DateTimeOffset(DateTime.SpecifyKind(dto, DateTimeKind.Utc)) : throw Mismatch(raw, target, fieldPath);
        // byte[] has to be caught before the general array case, which expects a stored array and
        // would reject stored bytes.
        if (target == typeof(byte[]) || target == typeof(GeoPoint) || target == typeof(DocumentReference))
            return target.IsInstanceOfType(raw) ? raw : throw Mismatch(raw, target, fieldPath);
        if (target.IsArray && target.GetArrayRank() == 1) return ReadArray(raw, target.GetElementType()!, fieldPath);
        if (ListElementType(target) is { } element)
        {
            var array = ReadArray(raw, element, fieldPath);
            // A List<T> can be assigned to each interface that ListElementType accepts, so one
            // concrete type serves them all.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), array.Length)!;
            foreach (var item in array) list.Add(item);
            return list;
        }
        if (DictionaryValueType(target) is { } valueType) return ReadDictionary(raw, valueType, fieldPath);
        if (RecordTypeInfo.IsRecord(target))
        {
            if (raw is not Dictionary<string, object?> map) throw Mismatch(raw, target, fieldPath);
            // A nested map is not a document, so null is passed and the nested record's id
            // properties keep their initial values.
            return ReadRecord(RecordTypeInfo.Get(target), map, fieldPath, null);
        }
        throw Fail(fieldPath, $"{target.Name} is not a type documents can be read into.");
    }

    /// <summary>The fields to store for a record or a string-keyed dictionary.</summary>
    public Dictionary<string, object?> ToFields(object data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Scalars, lists and write markers also come out of ToRaw, but only a map can be a
        // document's fields; ToFields(5) therefore throws.
        return ToRaw(data, "", 0) as Dictionary<string, object?>
            ?? throw new FirestoreConversionException($"a {data.GetType().Name} is not stored as a map, so it cannot be a document.");
    }

    /// <summary>Any supported .NET value as a plain storable value; write markers (<see cref="FieldValue"/>) pass through.</summary>
    public object? ToRaw(object? value) => ToRaw(value, "", 0);

    /// <summary>
    /// Reads a record from an already decoded map. The record's properties drive the loop, so
    /// stored fields without a matching property are ignored. Ids are filled in only when a
    /// document is given.
    /// </summary>
    internal object ReadRecord(RecordTypeInfo info, Dictionary<string, object?> map, string fieldPath, DocumentSnapshot? document)
    {
        if (!info.CanCreate) throw Fail(fieldPath, $"{info.Type.Name} needs a parameterless constructor to be read.");
        var record = info.Create();
        foreach (var p in info.Properties)
        {
            if (!map.TryGetValue(p.StoredName, out var raw) || !p.CanWrite) continue;
            Assign(record, p, raw, Join(fieldPath, p.StoredName));
        }
        if (document is not null) AssignIds(info, record, document);
        return record;
    }

    /// <summary>A document's record from its stored fields, each decoded only when the record has a property for it.</summary>
    private object ReadRecord(RecordTypeInfo info, JsonElement fields, DocumentSnapshot document)
    {
        if (!info.CanCreate) throw Fail("", $"{info.Type.Name} needs a parameterless constructor to be read.");
        if (fields.ValueKind != JsonValueKind.Object) throw new FirestoreConversionException("\"fields\" is not an object.");
        var record = info.Create();
        foreach (var p in info.Properties)
        {
            // CanWrite is tested first so that a field that could not be assigned is not even
            // looked up or decoded.
            if (!p.CanWrite || !fields.TryGetProperty(p.StoredName, out var stored)) continue;
            object? raw;
            try
            {
                raw = ValueCodec.Decode(stored, document.Reference.Database);
            }
            catch (FormatException e)
            {
                // One decode covers the whole top-level value, so bad data nested inside "address"
                // is reported under "address".
                throw new FirestoreConversionException(e.Message, p.StoredName, null, e);
            }
            Assign(record, p, raw, p.StoredName);
        }
        AssignIds(info, record, document);
        return record;
    }

    /// <summary>
    /// Sets one property from its decoded value. A stored null in an int property gives 0 if a
    /// converter applies, but goes to FromRaw and fails if none does. The record stays typed as
    /// object so that a struct is changed inside its box rather than in a copy.
    /// </summary>
    private void Assign(object record, RecordProperty p, object? raw, string path)
    {
        var converter = p.Converter ?? FindConverter(p.Type);
        object? value;
        if (raw is null && converter is not null) value = EmptyValue(p.Type);
        else if (converter is not null) value = CallConverter(converter, raw!, path);
        else value = FromRaw(raw, p.Type, path);
        p.Property.SetValue(record, value);
    }

    /// <summary>
    /// Runs after the stored fields are assigned. A string property gets the id; a property of any
    /// other type is given the reference.
    /// </summary>
    private static void AssignIds(RecordTypeInfo info, object record, DocumentSnapshot document)
    {
        foreach (var id in info.IdProperties)
            id.SetValue(record, id.PropertyType == typeof(string) ? document.Id : document.Reference);
    }

    /// <summary>
    /// Central step of writing. Kinds that are storable as they stand return before the converter
    /// lookup; other values are looked up by their runtime type, which for a filled int? is int.
    /// </summary>
    private object? ToRaw(object? value, string fieldPath, int depth)
    {
        if (depth > MaxDepth) throw Fail(fieldPath, $"values nest deeper than {MaxDepth} levels.");
        switch (value)
        {
            case null: return null;
            case FieldValue: return value;
            case string or bool or long or double or byte[] or GeoPoint or DocumentReference: return value;
        }
        return FindConverter(value.GetType()) is { } converter
            ? ToRawThrough(converter, value, fieldPath, depth)
            : ToRawWithoutConverter(value, fieldPath, depth);
    }

    /// <summary>
    /// Runs a converter, then converts its answer further, since that may be a record, list or int.
    /// Each change of type costs one level of depth, so two converters that keep turning A into B
    /// and B into A stop at MaxDepth.
    /// </summary>
    private object? ToRawThrough(IConverterAdapter converter, object value, string fieldPath, int depth)
    {
        object? converted;
        try
        {
            converted = converter.ToFirestore(value);
        }
        catch (Exception e) when (e is not FirestoreConversionException)
        {
            throw new FirestoreConversionException($"the converter of {value.GetType().Name} failed: {e.Message}", NullIfEmpty(fieldPath), null, e);
        }
        // A converter that answers with its own type would send the value round in circles.
        return converted is not null && converted.GetType() == value.GetType()
            ? ToRawWithoutConverter(converted, fieldPath, depth)
            : ToRaw(converted, fieldPath, depth + 1);
    }

    private object? ToRawWithoutConverter(object value, string fieldPath, int depth)
    {
        switch (value)
        {
            // Repeated from ToRaw because a converter may return its input's own type, such as
            // string to string, which arrives here directly. Without this case, text and bytes
            // would fall through to the IEnumerable branch.
            case string or bool or long or double or byte[] or GeoPoint or DocumentReference or FieldValue: return value;
            case int or short or sbyte or byte or ushort or uint: return Convert.ToInt64(value, CultureInfo.InvariantCulture);
            // 2^63-1 is the largest value that fits in a long; an unchecked cast of 2^63 would
            // come out negative.
            case ulong u: return u <= long.MaxValue ? (long)u : throw Fail(fieldPath, "an integer above 2^63-1 cannot be stored.");
            case float f: return (double)f;
            case decimal m: return (double)m;
            // Only Local times are shifted. 12:00 Local at UTC+2 is stored as 10:00 UTC, while
            // 12:00 with unspecified kind is taken to be UTC and stays 12:00.
            case DateTime dt: return dt.Kind == DateTimeKind.Local ? dt.ToUniversalTime() : DateTime.SpecifyKind(dt, DateTimeKind.Utc);
            case DateTimeOffset dto: return dto.UtcDateTime;
            // Without a converter an enum is stored by number; ReadEnum accepts that number back.
            case Enum e: return Convert.ToInt64(e, CultureInfo.InvariantCulture);
            case ReadOnlyMemory<byte> mem: return mem.ToArray();
        }
        var type = value.GetType();
        if (RecordTypeInfo.IsRecord(type))
        {
            var info = RecordTypeInfo.Get(type);
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var p in info.Properties)
            {
                var path = Join(fieldPath, p.StoredName);
                var v = p.Property.GetValue(value);
                // The property's own converter must be applied here, because ToRaw sees only the
                // value and not the property it came from. Null skips the converter and is stored
                // as null, matching how reading treats it.
                var converter = p.Converter ?? FindConverter(p.Type);
                map[p.StoredName] = v is not null && converter is not null
                    ? ToRawThrough(converter, v, path, depth + 1)
                    : ToRaw(v, path, depth + 1);
            }
            return map;
        }
        // Must precede the IEnumerable test, since a dictionary is enumerable too and would be
        // stored as a list of entries.
        if (value is IDictionary dict)
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (DictionaryEntry e in dict)
            {
                if (e.Key is not string key) throw Fail(fieldPath, "map keys must be strings.");
                map[key] = ToRaw(e.Value, Join(fieldPath, key), depth + 1);
            }
            return map;
        }
        if (value is IEnumerable items)
        {
            var list = new List<object?>();
            // Items keep the list's path without an index, so a failure names "tags" where reading
            // would name "tags[2]".
            foreach (var item in items) list.Add(ToRaw(item, fieldPath, depth + 1));
            return list;
        }
        throw Fail(fieldPath, $"a {type.Name} cannot be stored; mark it [FirestoreData] or give it a converter.");
    }

    private IConverterAdapter? FindConverter(Type type) => Registry.Find(type) ?? RecordTypeInfo.OwnConverter(type);

    /// <summary>
    /// Gives converter failures a field path. One that already carries a path passes through
    /// untouched, as it points at a more exact place.
    /// </summary>
    private static object? CallConverter(IConverterAdapter converter, object raw, string fieldPath)
    {
        try
        {
            return converter.FromFirestore(raw);
        }
        catch (FirestoreConversionException e) when (e.FieldPath is null)
        {
            throw new FirestoreConversionException(e.Message, NullIfEmpty(fieldPath), null, e);
        }
        catch (Exception e) when (e is not FirestoreConversionException)
        {
            // Only the exception's type is quoted, because its message could repeat the stored
            // value.
            throw new FirestoreConversionException($"the converter could not read the stored {raw.GetType().Name}: {e.GetType().Name}.",
                NullIfEmpty(fieldPath), null, e);
        }
    }

    /// <summary>
    /// A number is converted without checking that a member has it, so 99 yields an enum value with
    /// no name. Text must equal a member name exactly; comparing names first keeps Enum.Parse from
    /// also accepting "1" or "A, B".
    /// </summary>
    private object ReadEnum(object raw, Type target, string fieldPath)
    {
        if (raw is long l) return Enum.ToObject(target, l);
        if (raw is string s)
            foreach (var name in Enum.GetNames(target))
                if (string.Equals(name, s, StringComparison.Ordinal)) return Enum.Parse(target, name);
        throw Mismatch(raw, target, fieldPath);
    }

    private static object ReadInteger(object raw, Type target, string fieldPath)
    {
        try
        {
            // A stored 300 read into a byte overflows and is reported below, while 3.9 reads as 3
            // and -3.9 as -3. The 9.2e18 limit lies just under 2^63, about 9.223e18, so the cast
            // to long stays in range; NaN and infinities are mismatches.
            return raw switch
            {
                long l => Convert.ChangeType(l, target, CultureInfo.InvariantCulture),
                // Floating values are cut toward zero, as the platform's checked casts do.
                double d when double.IsFinite(d) && Math.Abs(d) < 9.2e18 =>
                    Convert.ChangeType((long)Math.Truncate(d), target, CultureInfo.InvariantCulture),
                _ => throw Mismatch(raw, target, fieldPath),
            };
        }
        catch (OverflowException)
        {
            throw Fail(fieldPath, $"the stored number does not fit into {target.Name}.");
        }
    }

    private static object ReadFloating(object raw, Type target, string fieldPath)
    {
        double d = raw switch
        {
            long l => l,
            double x => x,
            _ => throw Mismatch(raw, target, fieldPath),
        };
        if (target == typeof(double)) return d;
        // A double too large for a float becomes infinity here and does not throw.
        if (target == typeof(float)) return (float)d;
        try
        {
            // NaN, infinities and magnitudes beyond about 7.9e28 throw OverflowException, which is
            // reported as a field failure.
            return (decimal)d;
        }
        catch (OverflowException)
        {
            throw Fail(fieldPath, "the stored number does not fit into Decimal.");
        }
    }

    /// <summary>
    /// Items go through FromRaw, so converters registered for the element type apply, and the index
    /// joins the path, as in "tags[2]".
    /// </summary>
    private Array ReadArray(object raw, Type element, string fieldPath)
    {
        if (raw is not List<object?> items) throw Mismatch(raw, element.MakeArrayType(), fieldPath);
        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++)
            array.SetValue(FromRaw(items[i], element, $"{fieldPath}[{i}]"), i);
        return array;
    }

    private object ReadDictionary(object raw, Type valueType, string fieldPath)
    {
        if (raw is not Dictionary<string, object?> map) throw Fail(fieldPath, $"a stored {KindName(raw)} is not a map.");
        var result = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        foreach (var (key, v) in map) result[key] = FromRaw(v, valueType, Join(fieldPath, key));
        return result;
    }

    /// <summary>
    /// Matches only these exact generic definitions. A HashSet&lt;T&gt; or a class derived from
    /// List&lt;T&gt; gives null, and FromRaw goes on to its later checks.
    /// </summary>
    private static Type? ListElementType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
               || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    private static Type? DictionaryValueType(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        return (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string)
            ? args[1]
            : null;
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
        || t == typeof(byte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Gives 0, false or a zeroed struct for plain value types, and null for nullable and reference
    /// types.
    /// </summary>
    private static object? EmptyValue(Type t) => t.IsValueType && Nullable.GetUnderlyingType(t) is null ? Activator.CreateInstance(t) : null;

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// The outermost value has the path "", which becomes null so that the message leaves out the
    /// field part.
    /// </summary>
    private static string? NullIfEmpty(string path) => path.Length == 0 ? null : path;

    private static FirestoreConversionException Fail(string fieldPath, string reason) => new(reason, NullIfEmpty(fieldPath));

    private static FirestoreConversionException Mismatch(object raw, Type target, string fieldPath) =>
        Fail(fieldPath, $"a stored {KindName(raw)} cannot be read into {target.Name}.");

    /// <summary>
    /// Names the kind of a stored value for messages, so that they do not show its contents.
    /// </summary>
    private static string KindName(object raw) => raw switch
    {
        string => "text",
        bool => "bool",
        long => "integer",
        double => "double",
        DateTime => "timestamp",
        byte[] => "bytes",
        GeoPoint => "geo point",
        DocumentReference => "reference",
        Dictionary<string, object?> => "map",
        List<object?> => "array",
        _ => raw.GetType().Name,
    };
}
