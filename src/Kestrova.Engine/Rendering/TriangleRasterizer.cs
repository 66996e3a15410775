using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Scanline rasterizer for indexed triangles. Vertices snap to 1/256 pixel and coverage is decided with
/// integer edge functions at pixel centres under the top-left rule, so abutting triangles (the two halves
/// of a quad, neighbouring sprites) cover every pixel exactly once, as GL does. Colour and texture
/// coordinates are interpolated linearly across each triangle. A call draws on the calling thread only
/// within its clip; the renderer's queue runs bands of rows side by side.
/// </summary>
internal static class TriangleRasterizer
{
    private const int SubBits = 8;
    private const int Sub = 1 << SubBits;
    private const int Half = Sub / 2;
    // Beyond this the 64-bit edge functions could overflow; such triangles are dropped.
    private const float MaxCoordinate = 1 << 20;

    /// <summary>Whether this machine can run spans eight pixels at a time.</summary>
    public static bool CanVectorise => Avx2.IsSupported;

    /// <param name="vectorised">eight pixels of a span at a time where the machine can (the same pixels as one at a time)</param>
    public static void Draw(SoftwareSurface target, RectInt clip, SoftwareSurface? texture,
        ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend, bool vectorised)
    {
        vectorised &= CanVectorise;
        switch (texture?.Filter)
        {
            case null: DrawWith(new WhiteTexels(), target, clip, texture, vertices, indices, blend, vectorised); break;
            case TextureFilter.Point: DrawWith(new PointTexels(texture), target, clip, texture, vertices, indices, blend, vectorised); break;
            default: DrawWith(new BilinearTexels(texture), target, clip, texture, vertices, indices, blend, vectorised); break;
        }
    }

    private static void DrawWith<TSrc>(TSrc src, SoftwareSurface target, RectInt clip, SoftwareSurface? texture,
        ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend, bool vectorised) where TSrc : struct, ITexelSource
    {
        switch (blend)
        {
            case BlendMode.Premultiplied: DrawBand<TSrc, PremultipliedBlender>(src, texture, target, clip, vertices, indices, vectorised); break;
            case BlendMode.Opaque: DrawBand<TSrc, OpaqueBlender>(src, texture, target, clip, vertices, indices, vectorised); break;
            default: DrawBand<TSrc, StraightAlphaBlender>(src, texture, target, clip, vertices, indices, vectorised); break;
        }
    }

    /// <summary>Pixels a draw may touch, by bounding box within <paramref name="clip"/>: what decides whether a frame is worth several cores.</summary>
    public static long EstimateWork(RectInt clip, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices)
    {
        long work = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector2 a = vertices[indices[i]].Position, b = vertices[indices[i + 1]].Position, c = vertices[indices[i + 2]].Position;
            float w = MathF.Min(MathF.Max(a.X, MathF.Max(b.X, c.X)), clip.XMax) - MathF.Max(MathF.Min(a.X, MathF.Min(b.X, c.X)), clip.X);
            float h = MathF.Min(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)), clip.YMax) - MathF.Max(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), clip.Y);
            if (w > 0 && h > 0) work += (long)(w * h) / 2 + 1;
        }
        return work;
    }

    private static void DrawBand<TSrc, TBlend>(TSrc src, SoftwareSurface? texture, SoftwareSurface target, RectInt clip,
        ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, bool vectorised)
        where TSrc : struct, ITexelSource where TBlend : struct, IBlender
    {
        // The fast path also leaves out the empty margins of pictures (not of targets, whose pixels change every run).
        PaintedSpan? margins = vectorised && TBlend.LeavesTransparent && texture is SoftwareTexture picture
            ? new PaintedSpan(picture, picture.Painted()) : null;
        if (margins is { IsEmpty: true }) return;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (!TriangleSetup.TryCreate(vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]], clip, out var setup))
                continue;
            // Text and unscaled sprites land every pixel on a texel centre, where filtering changes nothing.
            if (typeof(TSrc) == typeof(BilinearTexels) && setup.HitsTexelCentres(texture!))
                Fill<PointTexels, TBlend>(new PointTexels(texture!), target, clip, in setup, vectorised, margins);
            else
                Fill<TSrc, TBlend>(src, target, clip, in setup, vectorised, margins);
        }
    }

    // Compiled optimised from the first call: unoptimised vector code is many times slower than the scalar loop,
    // and a photo's few frames end before tiered compilation would get to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fill<TSrc, TBlend>(TSrc src, SoftwareSurface target, RectInt clip, in TriangleSetup t, bool vectorised, PaintedSpan? margins)
        where TSrc : struct, ITexelSource where TBlend : struct, IBlender
    {
        uint[] pixels = target.Pixels;
        int stride = target.Width;
        for (int y = t.MinY; y <= t.MaxY; y++)
        {
            long py = (long)y * Sub + Half;
            int xs = t.MinX, xe = t.MaxX;
            if (!t.E0.Narrow(py, ref xs, ref xe) || !t.E1.Narrow(py, ref xs, ref xe) || !t.E2.Narrow(py, ref xs, ref xe))
                continue;

            // Each pixel's colour and texture position come from its column alone, not from where the row
            // starts within the clip, so a pixel drawn through any clip is the pixel drawn through none.
            float fy = y + 0.5f - t.Origin.Y, fx0 = 0.5f - t.Origin.X;
            Vector4 rowColor = t.Color + t.ColorDx * fx0 + t.ColorDy * fy;
            Vector2 rowUv = t.Uv + t.UvDx * fx0 + t.UvDy * fy;
            ref uint row = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(pixels), y * stride);
            if (vectorised)
            {
                if (margins is { } painted && !painted.Narrow(rowUv, t.UvDx, ref xs, ref xe)) continue;
                VectorSpans.Fill<TSrc, TBlend>(src, ref row, xs, xe, rowColor, t.ColorDx, rowUv, t.UvDx);
                continue;
            }
            float column = xs;
            for (int x = xs; x <= xe; x++)
            {
                Vector4 color = rowColor + t.ColorDx * column;
                Vector2 uv = rowUv + t.UvDx * column;
                Vector4 s = src.Sample(uv.X, uv.Y) * color;
                if (!TBlend.Leaves(s))
                {
                    ref uint dst = ref Unsafe.Add(ref row, x);
                    dst = TBlend.Blend(s, dst);
                }
                column += 1f;
            }
        }
    }

    /// <summary>One edge as E(P) = A·Px + B·Py + C in 1/256-pixel units, positive inside.</summary>
    private readonly struct Edge
    {
        private readonly long a, b, c;
        private readonly long bias;

        public Edge(long x0, long y0, long x1, long y1)
        {
            a = y0 - y1;
            b = x1 - x0;
            c = -(a * x0 + b * y0);
            // Top-left rule: a centre exactly on a left edge (inside lies to its right) or a top edge
            // (horizontal, inside below) belongs to this triangle; on any other edge it does not.
            bool topLeft = a > 0 || (a == 0 && b > 0);
            bias = topLeft ? 0 : 1;
        }

        /// <summary>Shrinks [xs, xe] to the pixels of row <paramref name="py"/> inside this edge; false when none are.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Narrow(long py, ref int xs, ref int xe)
        {
            // Inside when E(x) = e0 + step·x >= bias, x the pixel column (its centre at x·256 + 128).
            long e0 = a * Half + b * py + c;
            long step = a * Sub;
            if (step > 0)
            {
                long first = CeilDiv(bias - e0, step);
                if (first > xs) xs = (int)System.Math.Min(first, int.MaxValue);
            }
            else if (step < 0)
            {
                long last = FloorDiv(e0 - bias, -step);
                if (last < xe) xe = (int)System.Math.Max(last, int.MinValue);
            }
            else if (e0 < bias)
            {
                return false;
            }
            return xs <= xe;
        }

        private static long FloorDiv(long n, long d) => n >= 0 ? n / d : -((-n + d - 1) / d);
        private static long CeilDiv(long n, long d) => -FloorDiv(-n, d);
    }

    private readonly struct TriangleSetup
    {
        public readonly Edge E0, E1, E2;
        public readonly int MinX, MaxX, MinY, MaxY;
        // The triangle's own pixel box, whatever the clip: decisions taken over it hold for every clip.
        private readonly int boxMinX, boxMaxX, boxMinY, boxMaxY;
        public readonly Vector2 Origin;
        public readonly Vector4 Color, ColorDx, ColorDy;
        public readonly Vector2 Uv, UvDx, UvDy;

        private TriangleSetup(in Vertex v0, in Vertex v1, in Vertex v2, long x0, long y0, long x1, long y1, long x2, long y2, RectInt clip)
        {
            E0 = new Edge(x0, y0, x1, y1);
            E1 = new Edge(x1, y1, x2, y2);
            E2 = new Edge(x2, y2, x0, y0);
            boxMinX = (int)FloorPixel(System.Math.Min(x0, System.Math.Min(x1, x2)));
            boxMaxX = (int)FloorPixel(System.Math.Max(x0, System.Math.Max(x1, x2)));
            boxMinY = (int)FloorPixel(System.Math.Min(y0, System.Math.Min(y1, y2)));
            boxMaxY = (int)FloorPixel(System.Math.Max(y0, System.Math.Max(y1, y2)));
            MinX = System.Math.Max(clip.X, boxMinX);
            MaxX = System.Math.Min(clip.XMax - 1, boxMaxX);
            MinY = System.Math.Max(clip.Y, boxMinY);
            MaxY = System.Math.Min(clip.YMax - 1, boxMaxY);

            // Plane equations of the attributes over the snapped positions, in pixels.
            Origin = new Vector2(x0, y0) / Sub;
            Vector2 d1 = new Vector2(x1, y1) / Sub - Origin, d2 = new Vector2(x2, y2) / Sub - Origin;
            float inv = 1f / (d1.X * d2.Y - d2.X * d1.Y);
            Vector4 c0 = Quantize(v0.Color), c1 = Quantize(v1.Color) - c0, c2 = Quantize(v2.Color) - c0;
            Color = c0;
            ColorDx = (c1 * d2.Y - c2 * d1.Y) * inv;
            ColorDy = (c2 * d1.X - c1 * d2.X) * inv;
            Vector2 t1 = v1.Uv - v0.Uv, t2 = v2.Uv - v0.Uv;
            Uv = v0.Uv;
            UvDx = (t1 * d2.Y - t2 * d1.Y) * inv;
            UvDy = (t2 * d1.X - t1 * d2.X) * inv;
        }

        public static bool TryCreate(in Vertex v0, in Vertex v1, in Vertex v2, RectInt clip, out TriangleSetup setup)
        {
            setup = default;
            if (!Usable(v0.Position) || !Usable(v1.Position) || !Usable(v2.Position)) return false;
            // Rejecting by rows first keeps the bands of a parallel draw cheap.
            float minY = MathF.Min(v0.Position.Y, MathF.Min(v1.Position.Y, v2.Position.Y));
            float maxY = MathF.Max(v0.Position.Y, MathF.Max(v1.Position.Y, v2.Position.Y));
            if (maxY < clip.Y || minY > clip.YMax) return false;
            // And by columns, for the many draws a small damaged rectangle leaves out beside it.
            float minX = MathF.Min(v0.Position.X, MathF.Min(v1.Position.X, v2.Position.X));
            float maxX = MathF.Max(v0.Position.X, MathF.Max(v1.Position.X, v2.Position.X));
            if (maxX < clip.X || minX > clip.XMax) return false;

            long x0 = Snap(v0.Position.X), y0 = Snap(v0.Position.Y);
            long x1 = Snap(v1.Position.X), y1 = Snap(v1.Position.Y);
            long x2 = Snap(v2.Position.X), y2 = Snap(v2.Position.Y);
            long area = (x1 - x0) * (y2 - y0) - (x2 - x0) * (y1 - y0);
            if (area == 0) return false;
            // Either winding is drawn; the edges are ordered so that the inside is positive.
            setup = area > 0
                ? new TriangleSetup(v0, v1, v2, x0, y0, x1, y1, x2, y2, clip)
                : new TriangleSetup(v0, v2, v1, x0, y0, x2, y2, x1, y1, clip);
            return setup.MinX <= setup.MaxX && setup.MinY <= setup.MaxY;
        }

        /// <summary>
        /// True when every covered pixel centre maps to a texel centre (one texel per pixel, axis-aligned,
        /// aligned to within what 8-bit filter weights can resolve), so bilinear and point sampling agree.
        /// </summary>
        public bool HitsTexelCentres(SoftwareSurface texture)
        {
            float w = texture.Width, h = texture.Height;
            float spanX = boxMaxX - boxMinX + 1, spanY = boxMaxY - boxMinY + 1;
            const float tolerance = 0.5f / 256f;
            if (MathF.Abs(UvDx.X * w - 1f) * spanX + MathF.Abs(UvDy.X * w) * spanY > tolerance) return false;
            if (MathF.Abs(UvDy.Y * h - 1f) * spanY + MathF.Abs(UvDx.Y * h) * spanX > tolerance) return false;
            float fx = boxMinX + 0.5f - Origin.X, fy = boxMinY + 0.5f - Origin.Y;
            float tx = (Uv.X + UvDx.X * fx + UvDy.X * fy) * w - 0.5f;
            float ty = (Uv.Y + UvDx.Y * fx + UvDy.Y * fy) * h - 0.5f;
            return MathF.Abs(tx - MathF.Round(tx)) < tolerance && MathF.Abs(ty - MathF.Round(ty)) < tolerance;
        }

        private static bool Usable(Vector2 p) => MathF.Abs(p.X) < MaxCoordinate && MathF.Abs(p.Y) < MaxCoordinate;

        private static long Snap(float v) => (long)MathF.Round(v * Sub);

        private static long FloorPixel(long fixedCoord) => fixedCoord >> SubBits;

        // The GL backend sends vertex colours as bytes; rounding here the same way keeps the two in step.
        private static Vector4 Quantize(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new Vector4(r, g, b, a) * (1f / 255f);
        }
    }
}
