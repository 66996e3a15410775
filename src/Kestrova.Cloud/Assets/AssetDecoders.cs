using System.Collections.Concurrent;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// Turns raw assets into the objects callers ask for, by type: the caller's type <c>T</c> is tied to
/// the catalogue's type name ("Sprite", "Texture2D", …) and to the function that builds a <c>T</c>.
/// The asset system itself knows no engine types; the app registers what it needs.
/// </summary>
public sealed class AssetDecoders
{
    private readonly ConcurrentDictionary<Type, Decoder> byType = new();

    /// <summary>Loads of <typeparamref name="T"/> take the catalogue's <paramref name="typeName"/> assets through <paramref name="decode"/>; replaces
    /// an earlier registration.</summary>
    public void Register<T>(string typeName, Func<AssetPayload, T> decode) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(decode);
        byType[typeof(T)] = new Decoder(typeName, p => decode(p));
    }

    /// <summary>The same with the type's own short name as the catalogue's type name.</summary>
    public void Register<T>(Func<AssetPayload, T> decode) where T : class => Register(typeof(T).Name, decode);

    public bool IsRegistered<T>() => byType.ContainsKey(typeof(T));

    /// <summary>The catalogue type name that loads of <paramref name="type"/> read, or null when nothing is registered for it.</summary>
    public string? TypeNameOf(Type type) => byType.TryGetValue(type, out var d) ? d.TypeName : null;

    internal Decoder For(Type type) =>
        byType.TryGetValue(type, out var d) ? d : throw new InvalidOperationException($"No decoder is registered for {type.Name}, so it cannot be loaded.");

    internal sealed record Decoder(string TypeName, Func<AssetPayload, object> Decode);
}
