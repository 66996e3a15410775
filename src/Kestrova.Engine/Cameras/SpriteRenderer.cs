/*
 * Draws one sprite as a textured quad for each camera that collects it. WorldDrawables picks the
 * component by layer and sorting order, then the camera calls Draw with its own world-to-pixel
 * matrix. Draw takes the quad's corners from LocalBounds, where size and pivot are settled, while
 * flips change only the texture coordinates.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Cameras;

/// <summary>A sprite in the world: its pixels at <see cref="Sprite.PixelsPerUnit"/>, placed by its pivot at the object's position.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    /// <summary>
    /// Two triangles share the diagonal from corner 0 to corner 2, so Draw must list its vertices
    /// around the rectangle's edge.
    /// </summary>
    private static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];
    private int layer;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingOrder { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            layer = value;
        }
    }

    /// <summary>The sprite's rectangle in the object's own space (world units).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Sprite.Rect.Size / Sprite.PixelsPerUnit;
            // The pivot is a fraction of the size: 64x32 pixels at 32 per unit give 2x1 units, and
            // pivot (0.5, 0.5) puts the minimum corner at (-1, -0.5).
            var min = -Sprite.Pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    public void Draw(IRenderer renderer, Matrix3x2 worldToPixels)
    {
        var sprite = Sprite;
        if (sprite == null || sprite.Texture.IsDisposed || Color.A <= 0) return;
        var b = LocalBounds;
        // Row-vector order: object space to world first, then world to pixels.
        var m = Transform.WorldMatrix * worldToPixels;
        var (uvMin, uvMax) = sprite.Uv;
        float u0 = FlipX ? uvMax.X : uvMin.X, u1 = FlipX ? uvMin.X : uvMax.X;
        // Texture V runs down, so the sprite's bottom edge samples uvMax.Y.
        float vBottom = FlipY ? uvMin.Y : uvMax.Y, vTop = FlipY ? uvMax.Y : uvMin.Y;
        Span<Vertex> v =
        [
            new(Vector2.Transform(new Vector2(b.XMin, b.YMin), m), new Vector2(u0, vBottom), Color),
            new(Vector2.Transform(new Vector2(b.XMin, b.YMax), m), new Vector2(u0, vTop), Color),
            new(Vector2.Transform(new Vector2(b.XMax, b.YMax), m), new Vector2(u1, vTop), Color),
            new(Vector2.Transform(new Vector2(b.XMax, b.YMin), m), new Vector2(u1, vBottom), Color),
        ];
        renderer.DrawTriangles(sprite.Texture.GetGpuTexture(renderer), v, QuadIndices, BlendMode.Alpha);
    }
}
