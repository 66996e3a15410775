namespace Kestrova.Cloud.Assets;

/// <summary>The catalogue has no asset of the asked type at the asked address.</summary>
public sealed class InvalidKeyException(string key, string typeName)
    : Exception($"The asset catalogue has no {typeName} at the address \"{key}\".")
{
    public string Key { get; } = key;

    public string TypeName { get; } = typeName;
}
