/*
 * Gives the rendering tests one way to draw a rectangle through DrawTriangles and to look up
 * single pixels, either from a renderer or from an RGBA array already read back.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>Small helpers for building geometry and reading pixels in rendering tests.</summary>
internal static class Pixels
{
    public static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        // Rows run from the top with 4 bytes per pixel, so width must be that of the image the
        // array came from; a wrong one silently picks another pixel.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public static (byte, byte, byte, byte) Read(IRenderer renderer, int x, int y)
    {
        // Reads from whichever target is current, so callers select the one they mean first.
        var p = renderer.ReadPixels(new RectInt(x, y, 1, 1));
        return (p[0], p[1], p[2], p[3]);
    }

    public static void FillRect(IRenderer renderer, Rect rect, Color color, BlendMode blend = BlendMode.Alpha, IGpuTexture? texture = null, Rect? uv = null)
    {
        var vertices = new List<Vertex>();
        var indices = new List<int>();
        // Without a uv the whole texture is stretched over the rectangle.
        QuadGeometry.AppendQuad(vertices, indices, rect, uv ?? new Rect(0, 0, 1, 1), color, Matrix3x2.Identity);
        renderer.DrawTriangles(texture, vertices.ToArray(), indices.ToArray(), blend);
    }

    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var data = new byte[width * height * 4];
        for (int i = 0; i < data.Length; i += 4) { data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a; }
        return data;
    }
}
