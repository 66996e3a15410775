using System.Numerics;

namespace Kestrova.Skeleton;

/// <summary>
/// A picture packed into an atlas page. The picture was authored in a frame of
/// <see cref="OriginalWidth"/> x <see cref="OriginalHeight"/> pixels; packing may have stripped its empty border,
/// so only <see cref="Width"/> x <see cref="Height"/> pixels are stored, whose top-left corner sat at
/// (<see cref="OffsetX"/>, <see cref="OffsetY"/>) in the frame. All in pixels, Y downwards like images.
/// A rotated region is stored turned 90 degrees clockwise, so it covers <see cref="Height"/> x <see cref="Width"/>
/// pixels of the page.
/// </summary>
public sealed class AtlasRegion
{
    public AtlasRegion(AtlasPage page, string name, int x, int y, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an atlas region needs a name", nameof(name));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"region '{name}' size {width}x{height} must be positive");
        Page = page;
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        OriginalWidth = width;
        OriginalHeight = height;
    }

    public AtlasPage Page { get; }
    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    public float OriginalWidth { get; init; }
    public float OriginalHeight { get; init; }
    public bool Rotate { get; init; }

    /// <summary>Width and height the region covers on its page.</summary>
    public int PageWidth => Rotate ? Height : Width;
    public int PageHeight => Rotate ? Width : Height;

    /// <summary>Maps a point of the authored frame (pixels, Y down) to texture coordinates of the page.</summary>
    public Vector2 FrameToUv(float frameX, float frameY)
    {
        float px = frameX - OffsetX, py = frameY - OffsetY;
        float u, v;
        if (Rotate)
        {
            // Turning clockwise sends the picture's left edge to the top and its top edge to the right.
            u = X + (Height - py);
            v = Y + px;
        }
        else
        {
            u = X + px;
            v = Y + py;
        }
        return new Vector2(u / Page.Width, v / Page.Height);
    }

    public override string ToString() => $"AtlasRegion {Name} on {Page.Name}";
}
