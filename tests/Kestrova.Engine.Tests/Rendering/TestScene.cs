/*
 * Draws one fixed picture through IRenderer, so the same calls can be given to different renderers
 * and their pixels compared. Draw first fills the main target with quads, slices and a clipped
 * mesh, then paints a small render target, composites it back and ends with text. Disc, Checker
 * and Frame compute their texels as RGBA bytes, so the picture needs no image files. Quads gather
 * in one QuadBatch while targets are switched on the renderer itself, so the batch is flushed
 * before each switch.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// One picture exercising what both backends must agree on: bilinear and point textures, tint, rotation,
/// the three blend modes, clipping, a render target composited back, sliced and radial images, and text.
/// </summary>
internal static class TestScene
{
    /// <summary>
    /// The coordinates in Draw are written for this size: the gradient mesh reaches x 320 and y
    /// 220, and the title is centred over Width.
    /// </summary>
    public const int Width = 320;
    public const int Height = 240;

    public static void Draw(IRenderer r, Font font)
    {
        var disc = new Texture2D(64, 64, Disc(64), "disc");
        var checker = new Texture2D(8, 8, Checker(8), "checker") { Filter = TextureFilter.Point };
        // The border of 4 on each side matches the 4-texel edge that Frame paints, leaving a 4×4
        // middle of the 12×12 picture to stretch.
        var frame = new Sprite(new Texture2D(12, 12, Frame(12), "frame"), new Rect(0, 0, 12, 12), new Vector2(0.5f, 0.5f)) { Border = new Vector4(4, 4, 4, 4) };
        var batch = new QuadBatch(r);
        var whole = new Rect(0, 0, 1, 1);

        r.SetTarget(null);
        r.Clear(new Color(0.12f, 0.14f, 0.2f));

        batch.DrawQuad(disc, new Rect(8, 8, 100, 100), whole, new Color(1f, 0.8f, 0.6f), Matrix3x2.Identity);
        batch.DrawQuad(checker, new Rect(116, 8, 48, 48), whole, Color.White, Matrix3x2.Identity);
        // Applied left to right: the 80×30 rectangle is centred on the origin, turned by 0.5
        // radians, then its centre is moved to (215, 70).
        var spin = Matrix3x2.CreateTranslation(-40, -15) * Matrix3x2.CreateRotation(0.5f) * Matrix3x2.CreateTranslation(215, 70);
        batch.FillRect(new Rect(0, 0, 80, 30), new Color(0.2f, 0.9f, 0.4f, 0.6f), spin);
        batch.FillRect(new Rect(150, 110, 60, 50), new Color(0.5f, 0.1f, 0f, 0.5f), Matrix3x2.Identity, BlendMode.Premultiplied);
        batch.FillRect(new Rect(270, 8, 40, 40), new Color(1f, 1f, 0f, 0.5f), Matrix3x2.Identity, BlendMode.Opaque);
        batch.DrawSliced(frame, new Rect(176, 8, 80, 40), Color.White, Matrix3x2.Identity);
        batch.DrawRadial(Sprite.FromTexture(disc), new Rect(260, 60, 50, 50), 0.62f, Color.White, Matrix3x2.Identity);

        // The clip spans x 220 to 290 and y 120 to 180, inside the mesh's 200 to 320 and 100 to
        // 220, so it cuts all four sides.
        batch.SetClip(new RectInt(220, 120, 70, 60));
        batch.DrawMesh(null, Gradient(new Rect(200, 100, 120, 120)), [0, 1, 2, 0, 2, 3], BlendMode.Alpha);
        batch.SetClip(null);
        batch.Flush();

        var target = r.CreateRenderTarget(96, 64);
        r.SetTarget(target);
        r.Clear(Color.Clear);
        batch.DrawQuad(disc, new Rect(0, 0, 64, 64), whole, new Color(0.3f, 0.6f, 1f, 0.7f), Matrix3x2.Identity);
        batch.DrawText(TextLayout.Layout("in target", new TextStyle(font, 14), new Rect(4, 40, 90, 20)), Color.White, Matrix3x2.Identity);
        batch.Flush();
        r.SetTarget(null);
        // Blending onto a transparent target leaves colours already multiplied by alpha;
        // Premultiplied keeps them from being multiplied a second time.
        batch.DrawQuad(target, new Rect(8, 116, 96, 64), whole, Color.White, Matrix3x2.Identity, BlendMode.Premultiplied);

        var style = new TextStyle(font, 18, HorizontalAlignment.Center);
        batch.DrawText(TextLayout.Layout("Kestrova Avatar 0123", style, new Rect(0, 186, Width, 24)), Color.White, Matrix3x2.Identity);
        batch.DrawText(TextLayout.Layout("wrapped small text in a narrow box", new TextStyle(font, 12), new Rect(116, 60, 80, 50)),
            new Color(1f, 0.85f, 0.3f), Matrix3x2.Identity);
        // The quad that samples the target must be submitted before the target is disposed.
        batch.Flush();
        target.Dispose();
    }

    /// <summary>
    /// Corners run around the rectangle, so indices 0, 1, 2 and 0, 2, 3 share the diagonal from (X,
    /// Y) to (XMax, YMax).
    /// </summary>
    private static Vertex[] Gradient(Rect r) =>
    [
        new(new Vector2(r.X, r.Y), Vector2.Zero, new Color(1f, 0f, 0f, 0.9f)),
        new(new Vector2(r.XMax, r.Y), Vector2.Zero, new Color(0f, 1f, 0f, 0.9f)),
        new(new Vector2(r.XMax, r.YMax), Vector2.Zero, new Color(0f, 0f, 1f, 0.9f)),
        new(new Vector2(r.X, r.YMax), Vector2.Zero, new Color(1f, 1f, 1f, 0.3f)),
    ];

    private static byte[] Disc(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
            // Zero at the centre and 1 on the inscribed circle. For size 64 a corner texel gives
            // about 1.39, so red stays positive there.
            float d = MathF.Sqrt(dx * dx + dy * dy) * 2;
            int i = (y * size + x) * 4;
            rgba[i] = (byte)(255 * (1 - d * 0.5f));
            rgba[i + 1] = (byte)(180 * x / size);
            rgba[i + 2] = (byte)(255 * y / size);
            // Opaque up to d = 5/6, then fading to 0 at d = 1, which gives a soft rim about 5
            // texels wide at size 64.
            rgba[i + 3] = (byte)(255 * System.Math.Clamp((1 - d) * 6, 0, 1));
        }
        return rgba;
    }

    private static byte[] Checker(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            // Column plus row decides the colour: with size 8, index 8 is column 0 of row 1, an
            // odd sum, so it is dark.
            bool on = ((i % size) + (i / size)) % 2 == 0;
            rgba[i * 4] = on ? (byte)240 : (byte)30;
            rgba[i * 4 + 1] = on ? (byte)240 : (byte)60;
            rgba[i * 4 + 2] = on ? (byte)240 : (byte)120;
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    private static byte[] Frame(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
            int i = (y * size + x) * 4;
            rgba[i] = edge ? (byte)250 : (byte)90;
            rgba[i + 1] = edge ? (byte)120 : (byte)40;
            rgba[i + 2] = edge ? (byte)60 : (byte)140;
            rgba[i + 3] = edge ? (byte)255 : (byte)160;
        }
        return rgba;
    }
}
