using System.Collections.Concurrent;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// Converters attached to whole types from outside (for types that cannot carry an attribute).
/// They take precedence over a type's own <see cref="FirestoreDataAttribute.ConverterType"/>.
/// </summary>
public sealed class ConverterRegistry
{
    private readonly ConcurrentDictionary<Type, IConverterAdapter> converters = new();

    public void Add<T>(IFirestoreConverter<T> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        converters[typeof(T)] = new ConverterAdapter<T>(converter);
    }

    public bool Contains(Type type) => converters.ContainsKey(type);

    internal IConverterAdapter? Find(Type type) => converters.TryGetValue(type, out var c) ? c : null;
}
