/*
 * Gathers the distinct atlas regions a skin uses, asks ShelfPacker for a page size and positions,
 * copies the pixels there and builds a second skin on top. A dictionary from old region to new one
 * links the copying pass to the pass that rebuilds the attachments. Options, loaded textures and
 * fit are checked before the texture is created, so those failures leave nothing half built. The
 * source skin is only read.
 */
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>
/// Copies every picture a skin shows into one new texture, so that a skeleton dressed from many item textures
/// draws in one batch. The new skin's region and mesh attachments are copies pointing at the new texture; the
/// attachments that draw nothing are the same objects as before.
/// </summary>
public static class SkinRepacking
{
    public static RepackedSkin GetRepackedSkin(this Skin source, string newName, RepackOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        options ??= new RepackOptions();
        if (options.MaxAtlasSize <= 0) throw new ArgumentOutOfRangeException(nameof(options),
            $"the largest atlas side {options.MaxAtlasSize} must be positive");
        if (options.Padding < 0) throw new ArgumentOutOfRangeException(nameof(options), $"padding {options.Padding} must not be negative");

        var entries = source.Entries.ToList();
        // Attachments may share a region, so Distinct keeps it from being packed twice. OfType
        // also drops null, which removes attachments that have no region. The order of this list
        // matters: sizes and packed positions are matched to it by index.
        var sources = entries.Select(e => e.Attachment).OfType<ITexturedAttachment>()
            .Select(a => a.Region).OfType<AtlasRegion>().Distinct().ToList();
        foreach (var region in sources)
            if (region.Page.Texture == null)
                throw new InvalidOperationException($"skin '{source.Name}' shows region '{region.Name}' of page '{region.Page.Name}', whose texture is not " +
                    "loaded, so it cannot be repacked");

        var sizes = sources.Select(r => new ShelfPacker.Size(r.Width, r.Height)).ToList();
        // A skin without pictures still packs: at the default limit the first candidate page,
        // 16x16, is returned with no positions.
        var packed = ShelfPacker.Pack(sizes, options.Padding, options.MaxAtlasSize)
            ?? throw new InvalidOperationException(DescribeMisfit(source, sources, options));

        var texture = new Texture2D(packed.PageWidth, packed.PageHeight, name: options.PageName) { Filter = options.Filter };
        var page = new AtlasPage(options.PageName, texture, options.PremultipliedAlpha);
        var atlas = new Atlas();
        atlas.AddPage(page);
        var moved = new Dictionary<AtlasRegion, AtlasRegion>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < sources.Count; i++)
        {
            var from = sources[i];
            var (x, y) = packed.Positions[i];
            CopyPixels(from, texture, x, y, options.PremultipliedAlpha);
            // The new region is upright because CopyPixels undoes any rotation, so Rotate is not
            // carried over. Offsets and original size describe the picture itself, not its place
            // on a page, and stay as they were.
            var to = new AtlasRegion(page, UniqueName(from.Name, names), x, y, from.Width, from.Height)
            {
                OffsetX = from.OffsetX,
                OffsetY = from.OffsetY,
                OriginalWidth = from.OriginalWidth,
                OriginalHeight = from.OriginalHeight,
            };
            moved[from] = atlas.AddRegion(to);
        }
        // Called once, after the last region's pixels have been written.
        texture.Apply();

        var skin = new Skin(newName);
        foreach (var entry in entries)
        {
            var attachment = entry.Attachment;
            if (attachment is ITexturedAttachment { Region: { } region } textured)
            {
                // The region is set on a copy, so the source skin's attachment keeps its old one.
                // The lookup finds a match because the dictionary was filled from these same
                // entries.
                var copy = (ITexturedAttachment)textured.Copy();
                copy.Region = moved[region];
                attachment = (Attachment)copy;
            }
            skin.SetAttachment(entry.SlotIndex, entry.Name, attachment);
        }
        return new RepackedSkin(skin, atlas, texture);
    }

    /// <summary>Copies the region's stored pixels upright to (x, y) of the target, in the target's alpha form.</summary>
    private static void CopyPixels(AtlasRegion from, Texture2D target, int x, int y, bool premultiplied)
    {
        var source = from.Page.Texture!;
        var src = source.Pixels;
        var dst = target.Pixels;
        bool convert = from.Page.PremultipliedAlpha != premultiplied;
        for (int row = 0; row < from.Height; row++)
        {
            for (int col = 0; col < from.Width; col++)
            {
                // A rotated region was stored turned clockwise: its left column became the top row.
                int sx = from.Rotate ? from.X + from.Height - 1 - row : from.X + col;
                // Width and Height are those of the upright picture, so a rotated one covers
                // Height by Width on its page. For a 3x2 region at (10, 20), upright pixel (0, 0)
                // is read from (11, 20) and the one below it from (10, 20).
                int sy = from.Rotate ? from.Y + col : from.Y + row;
                int s = (sy * source.Width + sx) * 4, d = ((y + row) * target.Width + x + col) * 4;
                byte r = src[s], g = src[s + 1], b = src[s + 2], a = src[s + 3];
                // Bytes are converted only when the two pages differ in alpha form; otherwise they
                // are copied exactly, with no rounding. Alpha itself is unchanged either way.
                if (convert) (r, g, b) = premultiplied ? (Mul(r, a), Mul(g, a), Mul(b, a)) : (Div(r, a), Div(g, a), Div(b, a));
                dst[d] = r;
                dst[d + 1] = g;
                dst[d + 2] = b;
                dst[d + 3] = a;
            }
        }
    }

    private static byte Mul(byte c, byte a) => (byte)((c * a + 127) / 255);
    /// <summary>
    /// Alpha 0 gives black, which also avoids dividing by zero, and the cap handles a colour larger
    /// than its alpha. Rounding can cost a step: 200 at alpha 128 is multiplied to 100 and divided
    /// back to 199.
    /// </summary>
    private static byte Div(byte c, byte a) => a == 0 ? (byte)0 : (byte)Math.Min(255, (c * 255 + a / 2) / a);

    /// <summary>
    /// Regions from different pages may have the same name. Add both tests and reserves a name, so
    /// three regions called "sword" become "sword", "sword#2" and "sword#3".
    /// </summary>
    private static string UniqueName(string name, HashSet<string> taken)
    {
        var candidate = name;
        for (int n = 2; !taken.Add(candidate); n++) candidate = $"{name}#{n}";
        return candidate;
    }

    private static string DescribeMisfit(Skin skin, List<AtlasRegion> regions, RepackOptions options)
    {
        // Padding counts on both sides, as in ShelfPacker: with a limit of 1024 and padding 2, a
        // side of 1020 still fits and 1021 does not. Such a region is reported first, since
        // removing other pictures would not help.
        var tooBig = regions.FirstOrDefault(r => r.Width + 2 * options.Padding > options.MaxAtlasSize || r.Height + 2 * options.Padding > options.MaxAtlasSize);
        if (tooBig != null)
            return $"cannot repack skin '{skin.Name}': region '{tooBig.Name}' of {tooBig.Width}x{tooBig.Height} alone exceeds {options.MaxAtlasSize} px " +
                $"with {options.Padding} px padding";
        long pixels = regions.Sum(r => (long)r.Width * r.Height);
        return $"cannot repack skin '{skin.Name}': its {regions.Count} pictures ({pixels} px) do not fit one {options.MaxAtlasSize}x{options.MaxAtlasSize} " +
            $"texture with {options.Padding} px padding";
    }
}
