namespace Kestrova.Cloud.Documents;

/// <summary>Stores a property of a <see cref="FirestoreDataAttribute"/> type, under <see cref="Name"/> when given.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public sealed class FirestorePropertyAttribute : Attribute
{
    public FirestorePropertyAttribute() { }

    public FirestorePropertyAttribute(string name) => Name = name;

    /// <summary>The stored field name; the property's name when null.</summary>
    public string? Name { get; }

    /// <summary>An <see cref="IFirestoreConverter{T}"/> of the property's type, with a public parameterless constructor.</summary>
    public Type? ConverterType { get; set; }
}
