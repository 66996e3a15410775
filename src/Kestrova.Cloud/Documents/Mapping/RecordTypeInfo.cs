/*
 * Works out by reflection how an annotated type maps to a stored document and keeps the answer per
 * type for the life of the process. Callers ask IsRecord first, then Get, whose first call for a
 * type runs the constructor that checks and collects its properties. A badly declared type
 * therefore fails when it is first used, with an exception naming the property or type. The result
 * is read-only, so threads can share it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrova.Cloud.Documents;

/// <summary>What the mapper needs to know about one <see cref="FirestoreDataAttribute"/> type, worked out once.</summary>
internal sealed class RecordTypeInfo
{
    private static readonly ConcurrentDictionary<Type, RecordTypeInfo> Cache = new();
    /// <summary>
    /// A null value here means the type was looked up and names no converter, so that answer is
    /// remembered too.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, IConverterAdapter?> TypeConverters = new();
    // Asked for every document and every nested map a query brings; attribute lookups are slow.
    private static readonly ConcurrentDictionary<Type, bool> Records = new();

    private RecordTypeInfo(Type type)
    {
        Type = type;
        var properties = new List<RecordProperty>();
        var ids = new List<PropertyInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var storedNames = new HashSet<string>(StringComparer.Ordinal);
        // Walk the hierarchy so that private setters of base classes are found too; the most derived declaration wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The name is claimed before the attributes are looked at, so a derived property
                // that hides a base one with "new" and has no attribute keeps the base one from
                // being stored.
                if (!seen.Add(p.Name)) continue;
                var where = $"{type.Name}.{p.Name}";
                // Tested before the stored-property attribute: a property carrying both only
                // receives the id and is not stored as a field.
                if (p.GetCustomAttribute<FirestoreDocumentIdAttribute>() is not null)
                {
                    if (p.PropertyType != typeof(string) && p.PropertyType != typeof(DocumentReference))
                        throw new InvalidOperationException($"{where} receives the document id, so it must be a string or a DocumentReference.");
                    if (p.SetMethod is null) throw new InvalidOperationException($"{where} receives the document id and needs a setter.");
                    ids.Add(p);
                    continue;
                }
                var attr = p.GetCustomAttribute<FirestorePropertyAttribute>();
                if (attr is null) continue;
                // A missing setter is allowed here; RecordProperty.CanWrite reports it instead.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is null)
                    throw new InvalidOperationException($"{where} is stored, so it must be a readable, non-indexed property.");
                var name = attr.Name ?? p.Name;
                if (name.Length == 0) throw new InvalidOperationException($"{where} has an empty stored name.");
                if (!storedNames.Add(name)) throw new InvalidOperationException($"{type.Name} stores two properties as \"{name}\".");
                var converter = attr.ConverterType is null ? null : ConverterAdapters.Create(attr.ConverterType, p.PropertyType, where);
                properties.Add(new RecordProperty(p, name, converter));
            }
        }
        Properties = properties;
        IdProperties = ids;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A struct counts even when it declares no parameterless constructor, because the runtime
        // can still make its default value.
        CanCreate = type.IsValueType || ctor is not null && !type.IsAbstract;
    }

    public Type Type { get; }

    public IReadOnlyList<RecordProperty> Properties { get; }

    public IReadOnlyList<PropertyInfo> IdProperties { get; }

    public bool CanCreate { get; }

    /// <summary>
    /// Looks at the type alone, so a class derived from a record is a record only when it carries
    /// the attribute itself.
    /// </summary>
    public static bool IsRecord(Type type) => Records.GetOrAdd(type, t =>
        !t.IsEnum && t.GetCustomAttribute<FirestoreDataAttribute>(inherit: false) is not null);

    /// <summary>
    /// When the constructor throws, nothing is cached, and the next call fails again with the same
    /// message.
    /// </summary>
    public static RecordTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new RecordTypeInfo(t));

    /// <summary>The converter a type names for itself with <c>[FirestoreData(ConverterType = …)]</c>.</summary>
    public static IConverterAdapter? OwnConverter(Type type) => TypeConverters.GetOrAdd(type, t =>
        t.GetCustomAttribute<FirestoreDataAttribute>(inherit: false)?.ConverterType is { } c
            ? ConverterAdapters.Create(c, t, t.Name)
            : null);

    /// <summary>
    /// Call only when CanCreate is true; a non-public parameterless constructor is enough.
    /// </summary>
    public object Create() => Activator.CreateInstance(Type, nonPublic: true)!;
}

internal sealed record RecordProperty(PropertyInfo Property, string StoredName, IConverterAdapter? Converter)
{
    public Type Type => Property.PropertyType;

    public bool CanWrite => Property.SetMethod is not null;
}
