using Kestrova.Content.Art;
using Kestrova.Content.Catalogue;
using Kestrova.Content.Rig;
using SkiaSharp;

namespace Kestrova.Content;

/// <summary>Everything the pack is made of, painted once and shared by every writer.</summary>
public sealed class ContentBuild : IDisposable
{
    private readonly PartLibrary library;

    private ContentBuild(PartLibrary library, IReadOnlyList<CatalogueEntry> entries,
        IReadOnlyDictionary<string, EquipAsset> assets, IReadOnlyDictionary<string, EquipAsset> bodies,
        IReadOnlyDictionary<string, SKRectI> frames, SpriteImage empty, IReadOnlyDictionary<string, SpriteImage> badges)
    {
        this.library = library;
        Entries = entries;
        Assets = assets;
        Bodies = bodies;
        Frames = frames;
        Empty = empty;
        Badges = badges;
    }

    public IReadOnlyList<CatalogueEntry> Entries { get; }

    /// <summary>Asset objects by name (item code): catalogue items and suit pieces.</summary>
    public IReadOnlyDictionary<string, EquipAsset> Assets { get; }

    /// <summary>The four body variants by skin type name.</summary>
    public IReadOnlyDictionary<string, EquipAsset> Bodies { get; }

    /// <summary>Each slot's frame in the design canvas: the size and place of every picture of that slot.</summary>
    public IReadOnlyDictionary<string, SKRectI> Frames { get; }

    /// <summary>The blank picture for slots an item leaves empty.</summary>
    public SpriteImage Empty { get; }

    /// <summary>Badge pictures by badge code.</summary>
    public IReadOnlyDictionary<string, SpriteImage> Badges { get; }

    public static ContentBuild Create()
    {
        var entries = DemoCatalogue.Build(DemoArt.ByType());
        var variants = SkinArt.BodyVariants();
        var library = new PartLibrary();
        foreach (var entry in entries)
        {
            library.Add(entry.Design, entry.Design.Parts);
            foreach (var piece in entry.Pieces) library.Add(piece.Design, piece.Design.Parts);
        }
        foreach (var (_, parts) in variants) library.Add(parts, parts);

        var factory = new AssetFactory(library, library.Frames());
        var assets = new Dictionary<string, EquipAsset>();
        foreach (var entry in entries)
        {
            var pieces = entry.Pieces.Select(p => assets[p.Code] = factory.Make(p.Code, p.Design, [])).ToArray();
            assets[entry.Code] = factory.Make(entry.Code, entry.Design, pieces);
        }
        var bodies = variants.ToDictionary(v => v.Name, v => factory.MakeBody(v.Name, v.Parts));
        var empty = new SpriteImage("empty", "empty", BlankPicture());
        var badges = BadgeCatalogue.All.ToDictionary(b => b.Code, b => new SpriteImage(b.Code, b.Code, BadgeArt.Paint(b)));
        return new ContentBuild(library, entries, assets, bodies, factory.Frames, empty, badges);
    }

    private static SKBitmap BlankPicture()
    {
        var bmp = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>The pictures are native memory the collector does not see: they go with the build, not when it finds them.</summary>
    public void Dispose()
    {
        library.Dispose();
        foreach (var bitmap in Pictures().Distinct()) bitmap.Dispose();
    }

    private IEnumerable<SKBitmap> Pictures() =>
        Assets.Values.Concat(Bodies.Values)
            .SelectMany(a => a.Sprites.Append(a.VisualSprite))
            .Concat(Badges.Values)
            .Append(Empty)
            .OfType<SpriteImage>()
            .Select(s => s.Bitmap);
}
