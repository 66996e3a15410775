namespace Kestrova.Cloud.Documents;

/// <summary>
/// Marks a type whose values are stored as maps (classes, structs), or, with
/// <see cref="ConverterType"/>, a type (an enum, say) whose values are always stored through that converter.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class FirestoreDataAttribute : Attribute
{
    /// <summary>An <see cref="IFirestoreConverter{T}"/> of this type, with a public parameterless constructor.</summary>
    public Type? ConverterType { get; set; }
}
