using System.Text.Json;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// What a decoder gets for one asset: its manifest entry as JSON, its addresses and type name, and the
/// bundle it came from, for the pictures and other assets the entry refers to.
/// </summary>
public sealed class AssetPayload
{
    private readonly Func<string, Type, object> resolve;

    internal AssetPayload(string address, string bundleAddress, string typeName, JsonElement data, AssetBundleContent bundle,
        Func<string, Type, object> resolve)
    {
        this.resolve = resolve;
        Address = address;
        BundleAddress = bundleAddress;
        TypeName = typeName;
        Data = data;
        Bundle = bundle;
    }

    /// <summary>The address the asset was asked for by; objects are named after it.</summary>
    public string Address { get; }

    /// <summary>The address under which the bundle keeps the asset.</summary>
    public string BundleAddress { get; }

    public string TypeName { get; }

    /// <summary>The asset's entry in the bundle manifest.</summary>
    public JsonElement Data { get; }

    public AssetBundleContent Bundle { get; }

    /// <summary>
    /// The asset of type <typeparamref name="T"/> at another catalogue address (a suit's pieces, for
    /// example); it must be in this bundle or in one this bundle depends on.
    /// </summary>
    public T LoadAsset<T>(string address) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        return (T)resolve(address, typeof(T));
    }

    /// <summary>A text member of the entry, or null when absent or not a text.</summary>
    public string? Text(string member) => Json.OptionalText(Data, member);

    /// <summary>A list member of texts; null items stay null (for example a slot left empty). Absent gives an empty list.</summary>
    public IReadOnlyList<string?> Texts(string member)
    {
        if (!Data.TryGetProperty(member, out var list) || list.ValueKind == JsonValueKind.Null) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new AssetDecodeException($"The member \"{member}\" of \"{BundleAddress}\" is not a list.");
        return list.EnumerateArray().Select(x => x.ValueKind switch
        {
            JsonValueKind.String => x.GetString(),
            JsonValueKind.Null => null,
            _ => throw new AssetDecodeException($"The member \"{member}\" of \"{BundleAddress}\" holds something that is not a text."),
        }).ToList();
    }
}
