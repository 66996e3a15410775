namespace Kestrova.Cloud.Documents;

/// <summary>A converter seen without its type argument, so the mapper can call it by reflection once.</summary>
internal interface IConverterAdapter
{
    Type ValueType { get; }

    object? ToFirestore(object value);

    object? FromFirestore(object raw);
}

internal sealed class ConverterAdapter<T>(IFirestoreConverter<T> converter) : IConverterAdapter
{
    public Type ValueType => typeof(T);

    public object? ToFirestore(object value) => converter.ToFirestore((T)value);

    public object? FromFirestore(object raw) => converter.FromFirestore(raw);
}

internal static class ConverterAdapters
{
    /// <summary>Makes the adapter of a converter type named by an attribute, checked against the type it must serve.</summary>
    public static IConverterAdapter Create(Type converterType, Type servedType, string where)
    {
        var target = Nullable.GetUnderlyingType(servedType) ?? servedType;
        var iface = converterType.GetInterfaces().FirstOrDefault(i =>
            i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IFirestoreConverter<>)
            && (i.GetGenericArguments()[0] == servedType || i.GetGenericArguments()[0] == target));
        if (iface is null)
            throw new InvalidOperationException($"{converterType.Name} on {where} is not an IFirestoreConverter<{servedType.Name}>.");
        if (converterType.IsAbstract || converterType.GetConstructor(Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{converterType.Name} on {where} needs a public parameterless constructor.");
        var instance = Activator.CreateInstance(converterType)!;
        var valueType = iface.GetGenericArguments()[0];
        return (IConverterAdapter)Activator.CreateInstance(typeof(ConverterAdapter<>).MakeGenericType(valueType), instance)!;
    }
}
