/*
 * Turns atlas JSON into an Atlas and back. Read checks the format header, then takes one page at a
 * time: the page, its regions, and last its texture from the caller's loader. Faults in the
 * document surface as SkeletonJsonException with the path of the node concerned. Write leaves out
 * region values that equal the fallbacks in ReadRegion, so the two sides must change together.
 */
using System.Text;
using System.Text.Json;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>Reads and writes atlases in our JSON atlas format (see FORMAT.md).</summary>
public static class AtlasJson
{
    /// <summary>
    /// Both constants are written to the header and checked on reading, where Version is the
    /// highest number accepted.
    /// </summary>
    public const string Format = "kestrova-atlas";
    public const int Version = 1;

    /// <param name="loadTexture">Gives each page its texture (from the page's image file); pages stay without one when null.</param>
    public static Atlas Read(string json, Func<AtlasPage, Texture2D?>? loadTexture = null)
    {
        using var document = JsonNode.Parse(json, "atlas");
        var root = new JsonNode(document.RootElement, "");
        JsonNode.CheckFormat(root, Format, Version);
        var atlas = new Atlas();
        foreach (var pageNode in root.Required("pages").Items())
        {
            var name = pageNode.String("name");
            // Write groups regions by page and the messages name pages, so a repeated name is
            // refused, with the fault placed on the name property itself.
            if (atlas.Pages.Any(p => p.Name == name)) throw pageNode.Required("name").Fail($"a page named \"{name}\" comes twice");
            var page = new AtlasPage(name, Positive(pageNode, "width"), Positive(pageNode, "height"))
            {
                ImageFile = pageNode.OptionalString("image"),
                PremultipliedAlpha = pageNode.Bool("premultiplied", false),
                Filter = ReadFilter(pageNode),
            };
            atlas.AddPage(page);
            // The page is already in the atlas here, and regions go in one by one so that
            // ReadRegion can find a repeated name among those read before, earlier pages included.
            foreach (var regionNode in pageNode.Required("regions").Items()) atlas.AddRegion(ReadRegion(regionNode, page, atlas));
            // Comes after the regions, so a faulty region is reported before the loader is asked
            // for an image.
            if (loadTexture != null) page.Texture = LoadTexture(pageNode, page, loadTexture);
        }
        return atlas;
    }

    public static string Write(Atlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        using var stream = new MemoryStream();
        // The writer buffers its output, and leaving this block flushes it into the stream.
        // Reading the stream inside the block could miss the end of the text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartArray("pages");
            foreach (var page in atlas.Pages)
            {
                w.WriteStartObject();
                w.WriteString("name", page.Name);
                if (page.ImageFile != null) w.WriteString("image", page.ImageFile);
                w.WriteNumber("width", page.Width);
                w.WriteNumber("height", page.Height);
                w.WriteBoolean("premultiplied", page.PremultipliedAlpha);
                w.WriteString("filter", page.Filter == TextureFilter.Point ? "point" : "bilinear");
                w.WriteStartArray("regions");
                foreach (var r in atlas.Regions.Where(r => r.Page == page)) WriteRegion(w, r);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static AtlasRegion ReadRegion(JsonNode node, AtlasPage page, Atlas atlas)
    {
        var name = node.String("name");
        if (atlas.FindRegion(name) != null) throw node.Required("name").Fail($"a region named \"{name}\" comes twice");
        int x = node.Int("x"), y = node.Int("y");
        int width = Positive(node, "width"), height = Positive(node, "height");
        bool rotate = node.Bool("rotate", false);
        // Width and height describe the upright picture; a rotated one takes up the swapped size
        // on its page. A 30x10 region with rotate set covers 10x30, so at x 0 it fits a page 16
        // wide that it would overflow upright.
        int pageW = rotate ? height : width, pageH = rotate ? width : height;
        if (x < 0 || y < 0 || x + pageW > page.Width || y + pageH > page.Height)
            throw node.Fail($"region \"{name}\" ({x}, {y}, {pageW}x{pageH} on the page) lies outside page \"{page.Name}\" of {page.Width}x{page.Height}");
        var region = new AtlasRegion(page, name, x, y, width, height)
        {
            OffsetX = node.Float("offsetX", 0),
            OffsetY = node.Float("offsetY", 0),
            OriginalWidth = node.Float("originalWidth", width),
            OriginalHeight = node.Float("originalHeight", height),
            Rotate = rotate,
        };
        // The fallbacks are the region's width and height, already known to be above 0, so this
        // can fail only for a value given in the file.
        if (region.OriginalWidth <= 0 || region.OriginalHeight <= 0) throw node.Fail($"region \"{name}\" has an original size that is not positive");
        return region;
    }

    private static void WriteRegion(Utf8JsonWriter w, AtlasRegion r)
    {
        w.WriteStartObject();
        w.WriteString("name", r.Name);
        w.WriteNumber("x", r.X);
        w.WriteNumber("y", r.Y);
        w.WriteNumber("width", r.Width);
        w.WriteNumber("height", r.Height);
        // From here on a value is written only when it differs from what ReadRegion assumes:
        // offset 0, original size equal to the region's size, not rotated.
        if (r.OffsetX != 0) w.WriteNumber("offsetX", r.OffsetX);
        if (r.OffsetY != 0) w.WriteNumber("offsetY", r.OffsetY);
        if (r.OriginalWidth != r.Width) w.WriteNumber("originalWidth", r.OriginalWidth);
        if (r.OriginalHeight != r.Height) w.WriteNumber("originalHeight", r.OriginalHeight);
        if (r.Rotate) w.WriteBoolean("rotate", true);
        w.WriteEndObject();
    }

    private static int Positive(JsonNode node, string name)
    {
        int v = node.Int(name);
        // A missing property or one that is not a whole number has failed in Int by now, so this
        // is left with zero and negative values.
        if (v <= 0) throw node.Required(name).Fail($"expected a size above 0, found {v}");
        return v;
    }

    private static TextureFilter ReadFilter(JsonNode node) => node.OptionalString("filter") switch
    {
        null or "bilinear" => TextureFilter.Bilinear,
        "point" => TextureFilter.Point,
        var other => throw node.Required("filter").Fail($"expected \"bilinear\" or \"point\", found \"{other}\""),
    };

    private static Texture2D? LoadTexture(JsonNode node, AtlasPage page, Func<AtlasPage, Texture2D?> loadTexture)
    {
        var texture = loadTexture(page);
        if (texture == null) return null;
        // Regions were checked against the size in the atlas, so an image of another size would
        // put them in the wrong place.
        if (texture.Width != page.Width || texture.Height != page.Height)
            throw node.Fail($"the image of page \"{page.Name}\" is {texture.Width}x{texture.Height}, the atlas says {page.Width}x{page.Height}");
        // The page's filter replaces whatever the loader had set on the texture, on the loader's
        // own object.
        texture.Filter = page.Filter;
        return texture;
    }
}
