using System.Numerics;
using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>
/// A rectangular picture placed on a bone: its authored frame is stretched to <see cref="Width"/> x
/// <see cref="Height"/>, scaled, rotated about its centre and moved to (<see cref="X"/>, <see cref="Y"/>) in bone space.
/// </summary>
public sealed class RegionAttachment : Attachment, ITexturedAttachment
{
    public static readonly int[] QuadTriangles = { 0, 1, 2, 2, 3, 0 };

    private readonly Vector2[] corners = new Vector2[4];
    private readonly Vector2[] uvs = new Vector2[4];
    private bool dirty = true;
    private AtlasRegion? region;
    private float x, y, rotation, scaleX = 1, scaleY = 1, width, height;

    public RegionAttachment(string name, string? path = null) : base(name) => Path = path ?? name;

    public string Path { get; set; }
    public Color Color { get; set; } = Color.White;

    public AtlasRegion? Region { get => region; set { region = value; dirty = true; } }
    public float X { get => x; set { x = value; dirty = true; } }
    public float Y { get => y; set { y = value; dirty = true; } }
    public float Rotation { get => rotation; set { rotation = value; dirty = true; } }
    public float ScaleX { get => scaleX; set { scaleX = value; dirty = true; } }
    public float ScaleY { get => scaleY; set { scaleY = value; dirty = true; } }
    public float Width { get => width; set { width = value; dirty = true; } }
    public float Height { get => height; set { height = value; dirty = true; } }

    /// <summary>Corners in bone space: bottom-left, bottom-right, top-right, top-left of the packed picture.</summary>
    public ReadOnlySpan<Vector2> LocalCorners { get { Refresh(); return corners; } }

    /// <summary>Texture coordinates of <see cref="LocalCorners"/> on the region's page.</summary>
    public ReadOnlySpan<Vector2> Uvs { get { Refresh(); return uvs; } }

    public void ComputeWorldVertices(Bone bone, Span<Vector2> world)
    {
        if (world.Length < 4) throw new ArgumentException("a region needs room for 4 vertices", nameof(world));
        Refresh();
        for (int i = 0; i < 4; i++) world[i] = bone.LocalToWorld(corners[i]);
    }

    public override Attachment Copy() => new RegionAttachment(Name, Path)
    {
        Region = region, X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY,
        Width = width, Height = height, Color = Color,
    };

    private void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        if (region == null)
        {
            Array.Clear(corners);
            Array.Clear(uvs);
            return;
        }
        float left = region.OffsetX, top = region.OffsetY;
        float right = left + region.Width, bottom = top + region.Height;
        Span<Vector2> frame = stackalloc Vector2[] { new(left, bottom), new(right, bottom), new(right, top), new(left, top) };
        float radians = rotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        for (int i = 0; i < 4; i++)
        {
            // The frame's centre is the attachment's origin; frame Y runs down, bone Y runs up.
            float lx = (frame[i].X / region.OriginalWidth - 0.5f) * width * scaleX;
            float ly = (0.5f - frame[i].Y / region.OriginalHeight) * height * scaleY;
            corners[i] = new Vector2(x + lx * cos - ly * sin, y + lx * sin + ly * cos);
            uvs[i] = region.FrameToUv(frame[i].X, frame[i].Y);
        }
    }
}
