namespace Kestrova.Engine.Images;

/// <summary>A straight-alpha RGBA picture and its size.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Cuts a shape out of a transparent picture and rings it with a solid border, as stickers are drawn: the result
/// is cropped to the shape plus the border and a margin. The border follows the shape's true distance (an exact
/// distance transform), so it is as wide around a fingertip as along a flank, and its edge is smoothed over one pixel.
/// </summary>
public static class ShapeOutline
{
    /// <summary>Pixels at least this opaque belong to the shape the border measures from.</summary>
    private const byte SolidAlpha = 128;

    public static RgbaImage Around(ReadOnlySpan<byte> rgba, int width, int height, float border, Color color, int margin = 2)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width}x{height} RGBA picture", nameof(rgba));
        if (!float.IsFinite(border) || border < 0) throw new ArgumentOutOfRangeException(nameof(border), "the border is a width of zero or more pixels");
        if (!Bounds(rgba, width, height, out int left, out int top, out int right, out int bottom))
            return new RgbaImage(1, 1, new byte[4]);

        int pad = (int)MathF.Ceiling(border) + 1 + Math.Max(0, margin);
        int w = right - left + 2 * pad, h = bottom - top + 2 * pad;
        // Squared distance to the nearest solid pixel, for every pixel of the cropped picture.
        var distance = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int sx = x - pad + left, sy = y - pad + top;
                bool solid = sx >= 0 && sy >= 0 && sx < width && sy < height && rgba[(sy * width + sx) * 4 + 3] >= SolidAlpha;
                distance[y * w + x] = solid ? 0 : float.PositiveInfinity;
            }
        DistanceTransform(distance, w, h);

        var (cr, cg, cb, ca) = color.ToBytes();
        var output = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float ring = Math.Clamp(border + 0.5f - MathF.Sqrt(distance[i]), 0, 1) * (ca / 255f);
                int sx = x - pad + left, sy = y - pad + top;
                float sr = 0, sg = 0, sb = 0, sa = 0;
                if (sx >= 0 && sy >= 0 && sx < width && sy < height)
                {
                    int s = (sy * width + sx) * 4;
                    (sr, sg, sb, sa) = (rgba[s], rgba[s + 1], rgba[s + 2], rgba[s + 3] / 255f);
                }
                // The shape over its border, straight alpha in and out.
                float a = sa + ring * (1 - sa);
                int o = i * 4;
                if (a <= 0) continue;
                output[o] = (byte)MathF.Round((sr * sa + cr * ring * (1 - sa)) / a);
                output[o + 1] = (byte)MathF.Round((sg * sa + cg * ring * (1 - sa)) / a);
                output[o + 2] = (byte)MathF.Round((sb * sa + cb * ring * (1 - sa)) / a);
                output[o + 3] = (byte)MathF.Round(a * 255);
            }
        return new RgbaImage(w, h, output);
    }

    /// <summary>The smallest rectangle holding every pixel that is not fully transparent; false for an empty picture.</summary>
    public static bool Bounds(ReadOnlySpan<byte> rgba, int width, int height, out int left, out int top, out int right, out int bottom)
    {
        (left, top, right, bottom) = (width, height, 0, 0);
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < left) left = x;
                if (x >= right) right = x + 1;
                if (y < top) top = y;
                bottom = y + 1;
            }
        }
        return right > left;
    }

    /// <summary>Exact squared Euclidean distance transform, rows then columns (the lower envelope of parabolas).</summary>
    private static void DistanceTransform(float[] grid, int w, int h)
    {
        int n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, d, v, z, h);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, f, 0, w);
            Transform1D(f, d, v, z, w);
            Array.Copy(d, 0, grid, y * w, w);
        }
    }

    private static void Transform1D(float[] f, float[] d, int[] v, float[] z, int n)
    {
        // Empty cells count as very far rather than infinite, so the envelope's arithmetic stays finite.
        const float Far = 1e20f;
        for (int q = 0; q < n; q++) if (float.IsPositiveInfinity(f[q])) f[q] = Far;
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) =>
        (float)(((double)f[q] + (double)q * q - ((double)f[p] + (double)p * p)) / (2.0 * (q - p)));
}
