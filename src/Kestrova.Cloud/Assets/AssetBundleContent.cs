/*
 * Open checks the manifest and indexes its sprites, textures and assets; the object then serves
 * raw entries through ReadEntry and decoded objects through Decode. Decode hands the decoder a
 * payload that refers back to this bundle, so the decoder can read entries and share intermediate
 * objects while it runs. One lock covers the archive, both caches and the unloaded flag. After
 * Unload, reading, sharing and decoding throw ObjectDisposedException, while the name, size and
 * manifest lookups still answer.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Kestrova.Cloud.Assets;

/// <summary>
/// A bundle held in memory: its zip bytes, its manifest ("kestrova-bundle", version 1) and the objects
/// already decoded from it. Decoding and reading entries go one at a time, so decoders may share
/// objects (a texture behind several sprites) through <see cref="Shared{T}"/>. Objects are decoded
/// once per bundle and address.
/// </summary>
public sealed class AssetBundleContent
{
    public const string Format = "kestrova-bundle";
    public const int Version = 1;
    public const string ManifestEntry = "manifest.json";

    // No picture of ours comes near this; a bigger entry means the archive is damaged or hostile.
    private const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The lock is re-entrant, which the design relies on: a decoder runs inside Decode with the
    /// lock held and may call ReadEntry or Shared on the same thread. Doing that from another
    /// thread and waiting for it would deadlock.
    /// </summary>
    private readonly object gate = new();
    private readonly ZipArchive zip;
    /// <summary>
    /// Filled before construction and not changed afterwards, like the textures and assets, so
    /// lookups in it need no lock.
    /// </summary>
    private readonly Dictionary<string, BundleSprite> sprites;
    private readonly Dictionary<string, BundleTexture> textures;
    /// <summary>
    /// Keyed by address and type together, so one address can hold, say, both a sprite and a
    /// texture.
    /// </summary>
    private readonly Dictionary<(string Address, string Type), JsonElement> assets;
    /// <summary>
    /// Keyed by the address that was asked for, not by the address inside the bundle: two addresses
    /// that lead to the same manifest asset are decoded separately.
    /// </summary>
    private readonly Dictionary<(string Address, string Type), object> decoded = new();
    private readonly Dictionary<string, object> shared = new(StringComparer.Ordinal);
    private bool unloaded;

    private AssetBundleContent(string name, byte[] bytes, ZipArchive zip, Dictionary<string, BundleSprite> sprites,
        Dictionary<string, BundleTexture> textures, Dictionary<(string, string), JsonElement> assets)
    {
        Name = name;
        Bytes = bytes;
        this.zip = zip;
        this.sprites = sprites;
        this.textures = textures;
        this.assets = assets;
    }

    public string Name { get; }

    public long Size => Bytes.Length;

    public bool IsUnloaded
    {
        get { lock (gate) return unloaded; }
    }

    public IReadOnlyCollection<BundleSprite> Sprites => sprites.Values;

    internal byte[] Bytes { get; }

    /// <summary>Opens a bundle; throws <see cref="FormatException"/> saying what is wrong when it is not a readable bundle.</summary>
    internal static AssetBundleContent Open(string name, byte[] bytes)
    {
        ZipArchive zip;
        try
        {
            // The stream wraps the array without copying it, and entries are read from it later,
            // so the array must not be changed while the bundle is loaded.
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException("it is not a zip archive", e);
        }
        try
        {
            var entry = zip.GetEntry(ManifestEntry) ?? throw new FormatException($"it has no {ManifestEntry}");
            using var doc = JsonDocument.Parse(Read(entry));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Json.OptionalText(root, "format") != Format)
                throw new FormatException($"its manifest is not a \"{Format}\" manifest");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version) || version != Version)
                throw new FormatException($"its manifest's version is not {Version}");

            var sprites = new Dictionary<string, BundleSprite>(StringComparer.Ordinal);
            foreach (var s in Json.Array(root, "sprites", "the manifest"))
            {
                var sprite = ReadSprite(s);
                // Checked on opening, so a missing picture rejects the whole bundle at once
                // instead of failing at the first decode.
                if (zip.GetEntry(sprite.Image) is null) throw new FormatException($"the picture {sprite.Image} of the sprite \"{sprite.Id}\" is missing");
                // When an id occurs twice the later sprite replaces the earlier one; textures do
                // the same, but assets keep the first.
                sprites[sprite.Id] = sprite;
            }
            var textures = new Dictionary<string, BundleTexture>(StringComparer.Ordinal);
            // A manifest may leave out the textures altogether.
            if (root.TryGetProperty("textures", out _))
                foreach (var t in Json.Array(root, "textures", "the manifest"))
                {
                    var id = Json.Text(t, "id", "a texture");
                    var image = Json.Text(t, "image", $"the texture \"{id}\"");
                    if (zip.GetEntry(image) is null) throw new FormatException($"the picture {image} of the texture \"{id}\" is missing");
                    textures[id] = new BundleTexture(id, image, (int)Json.Number(t, "width", 0), (int)Json.Number(t, "height", 0));
                }
            var assets = new Dictionary<(string, string), JsonElement>();
            foreach (var a in Json.Array(root, "assets", "the manifest"))
            {
                var address = Json.Text(a, "address", "a manifest asset");
                // The clone is needed because the element outlives the document, which is disposed
                // when this method returns; Decode reads it much later. TryAdd keeps the first
                // asset of the same address and type.
                assets.TryAdd((address, Json.Text(a, "type", $"the asset \"{address}\"")), a.Clone());
            }
            return new AssetBundleContent(name, bytes, zip, sprites, textures, assets);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or FormatException)
        {
            zip.Dispose();
            // A FormatException already says what is wrong and goes on as it is; the other kinds
            // are wrapped, with the cause kept inside.
            throw e as FormatException ?? new FormatException($"its manifest is not readable ({e.Message})", e);
        }
    }

    public BundleSprite GetSprite(string id) =>
        sprites.GetValueOrDefault(id) ?? throw new AssetDecodeException($"The bundle \"{Name}\" has no sprite \"{id}\".");

    public BundleTexture GetTexture(string id) =>
        textures.GetValueOrDefault(id) ?? throw new AssetDecodeException($"The bundle \"{Name}\" has no texture \"{id}\".");

    /// <summary>The bytes of one entry of the archive, such as a sprite's PNG.</summary>
    public byte[] ReadEntry(string path)
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            var entry = zip.GetEntry(path) ?? throw new AssetDecodeException($"The bundle \"{Name}\" has no entry {path}.");
            try
            {
                // An entry over the size limit raises FormatException in Read, which is reported
                // below as damage to that entry.
                return Read(entry);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or FormatException)
            {
                throw new AssetDecodeException($"The entry {path} of the bundle \"{Name}\" is damaged: {e.Message}", e);
            }
        }
    }

    /// <summary>One object per key for as long as the bundle is loaded, made by <paramref name="create"/> on first use.</summary>
    public T Shared<T>(string key, Func<T> create) where T : class
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            if (shared.TryGetValue(key, out var o)) return o as T ?? throw new InvalidCastException($"The shared object \"{key}\" is not a {typeof(T).Name}.");
            // Runs with the lock held, so two threads cannot make the same object twice. If it
            // throws, nothing is stored and the next call tries again.
            var made = create();
            shared[key] = made;
            return made;
        }
    }

    internal object Decode(string address, string bundleAddress, AssetDecoders.Decoder decoder, Func<string, Type, object> resolve)
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            // The cache and the error texts use the requested address, while the manifest lookup
            // below uses the address inside the bundle; the two may differ.
            if (decoded.TryGetValue((address, decoder.TypeName), out var done)) return done;
            if (!assets.TryGetValue((bundleAddress, decoder.TypeName), out var data))
                throw new AssetDecodeException($"The bundle \"{Name}\" holds no {decoder.TypeName} at \"{bundleAddress}\".");
            var what = $"The {decoder.TypeName} \"{address}\" of the bundle \"{Name}\"";
            object? result;
            try
            {
                result = decoder.Decode(new AssetPayload(address, bundleAddress, decoder.TypeName, data, this, resolve));
            }
            catch (AssetDecodeException)
            {
                // Passed on unwrapped, so an error from a nested lookup, such as a missing sprite,
                // keeps its own message.
                throw;
            }
            catch (Exception e)
            {
                throw new AssetDecodeException($"{what} could not be read: {e.Message}", e);
            }
            if (result is null) throw new AssetDecodeException($"{what} could not be read: its decoder gave nothing.");
            // Reached only on success, so a failed decode is not remembered and can be tried
            // again.
            decoded[(address, decoder.TypeName)] = result;
            return result;
        }
    }

    /// <summary>Forgets the decoded objects; with <paramref name="disposeObjects"/> those that hold resources are disposed too.</summary>
    internal void Unload(bool disposeObjects)
    {
        List<object> objects;
        lock (gate)
        {
            if (unloaded) return;
            unloaded = true;
            // An object can be in both caches, for instance when a decoder returns what it shared.
            // Comparing by reference makes sure it is disposed once, and keeps two separate
            // objects that happen to be equal.
            objects = decoded.Values.Concat(shared.Values).Distinct(ReferenceEqualityComparer.Instance).ToList();
            decoded.Clear();
            shared.Clear();
            zip.Dispose();
        }
        // Disposal happens outside the lock, so the objects' own clean-up code does not run while
        // it is held. Only the first Unload counts: after a call with false, a later call with
        // true disposes nothing.
        if (!disposeObjects) return;
        foreach (var o in objects) (o as IDisposable)?.Dispose();
    }

    private void ThrowIfUnloaded()
    {
        if (unloaded) throw new ObjectDisposedException(Name, $"The bundle \"{Name}\" was unloaded.");
    }

    private static byte[] Read(ZipArchiveEntry entry)
    {
        // Length is the unpacked size the archive declares, checked before the array is allocated.
        // An entry of exactly 67108864 bytes still passes.
        if (entry.Length > MaxEntryBytes) throw new FormatException($"the entry {entry.FullName} is larger than {MaxEntryBytes} bytes");
        using var s = entry.Open();
        var bytes = new byte[entry.Length];
        // A stream that ends early throws EndOfStreamException, an IOException, which both callers
        // turn into their own error.
        s.ReadExactly(bytes);
        return bytes;
    }

    private static BundleSprite ReadSprite(JsonElement s)
    {
        var id = Json.Text(s, "id", "a sprite");
        var what = $"the sprite \"{id}\"";
        var image = Json.Text(s, "image", what);
        var rect = s.TryGetProperty("rect", out var r) ? r : throw new FormatException($"{what} has no rect");
        var pivot = s.TryGetProperty("pivot", out var p) ? p : default;
        var width = Json.Number(rect, "width", 0);
        var height = Json.Number(rect, "height", 0);
        if (width <= 0 || height <= 0) throw new FormatException($"{what} has an empty rect");
        // A sprite without a name goes by its id.
        return new BundleSprite(id, Json.OptionalText(s, "name") ?? id, image, Json.Number(rect, "x", 0), Json.Number(rect, "y", 0), width, height,
            Json.Number(pivot, "x", 0.5f), Json.Number(pivot, "y", 0.5f), Json.Number(s, "pixelsPerUnit", 100f), Json.OptionalText(s, "slot"));
    }
}
