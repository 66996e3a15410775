using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>
/// Clones of authored template attachments that show another picture: the clone keeps the template's place,
/// size, scale and colour, and the picture's pivot lands where the template's centre was, so items drawn at any
/// pixel size and pivot fit the authored art.
/// </summary>
public static class AttachmentCloning
{
    /// <param name="useOriginalRegionSize">Keep the template's width and height; otherwise draw the picture at its own
    /// pixel size, in the template's units per pixel.</param>
    /// <param name="premultiplyAlpha">Draw from a premultiplied copy of the picture's texture (cached per texture).</param>
    public static RegionAttachment GetRemappedClone(this RegionAttachment template, Sprite sprite, bool useOriginalRegionSize = true,
        bool premultiplyAlpha = true, PictureCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var region = sprite.ToAtlasRegion(premultiplyAlpha, cache);
        var clone = (RegionAttachment)template.Copy();
        clone.Path = region.Name;
        clone.Region = region;
        if (!useOriginalRegionSize)
        {
            float unitsX = template.Region == null ? 1 : template.Width / template.Region.OriginalWidth;
            float unitsY = template.Region == null ? 1 : template.Height / template.Region.OriginalHeight;
            clone.Width = region.OriginalWidth * unitsX;
            clone.Height = region.OriginalHeight * unitsY;
        }
        return clone;
    }

    /// <summary>A linked mesh of the template (sharing its geometry) that shows the picture.</summary>
    public static MeshAttachment GetRemappedClone(this MeshAttachment template, Sprite sprite, bool premultiplyAlpha = true, PictureCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var region = sprite.ToAtlasRegion(premultiplyAlpha, cache);
        var clone = MeshAttachment.CreateLinked(template.Name, template, region, region.Name);
        clone.Color = template.Color;
        clone.Width = template.Width;
        clone.Height = template.Height;
        return clone;
    }

    /// <summary>Region and mesh templates as above; attachments that draw no picture are copied unchanged.</summary>
    public static Attachment GetRemappedClone(this Attachment template, Sprite sprite, bool useOriginalRegionSize = true,
        bool premultiplyAlpha = true, PictureCache? cache = null) => template switch
    {
        RegionAttachment region => region.GetRemappedClone(sprite, useOriginalRegionSize, premultiplyAlpha, cache),
        MeshAttachment mesh => mesh.GetRemappedClone(sprite, premultiplyAlpha, cache),
        null => throw new ArgumentNullException(nameof(template)),
        _ => template.Copy(),
    };

    /// <summary>
    /// The sprite as an atlas region whose frame is the sprite's rect, offset so that the sprite's pivot is at the
    /// frame's centre, where attachments have their origin.
    /// </summary>
    public static AtlasRegion ToAtlasRegion(this Sprite sprite, bool premultiplyAlpha = true, PictureCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var page = (cache ?? PictureCache.Shared).GetPage(sprite.Texture, premultiplyAlpha);
        int x = (int)MathF.Round(sprite.Rect.X), y = (int)MathF.Round(sprite.Rect.Y);
        int width = (int)MathF.Round(sprite.Rect.Width), height = (int)MathF.Round(sprite.Rect.Height);
        if (width <= 0 || height <= 0) throw new ArgumentException($"sprite '{sprite.Name}' has an empty rect", nameof(sprite));
        if (x < 0 || y < 0 || x + width > page.Width || y + height > page.Height)
            throw new ArgumentException($"sprite '{sprite.Name}' rect {sprite.Rect} lies outside its {page.Width}x{page.Height} texture", nameof(sprite));
        string name = string.IsNullOrEmpty(sprite.Name) ? page.Name : sprite.Name;
        return new AtlasRegion(page, name, x, y, width, height)
        {
            OffsetX = (0.5f - sprite.Pivot.X) * width,
            // The pivot counts from the bottom, the frame from the top.
            OffsetY = (sprite.Pivot.Y - 0.5f) * height,
        };
    }

    /// <summary>Forgets the shared premultiplied copies; attachments already cloned keep theirs.</summary>
    public static void ClearCache() => PictureCache.Shared.Clear();
}
