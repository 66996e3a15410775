using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

/// <summary>Draws a skeleton headless and reads the picture back.</summary>
internal static class Rendering
{
    public const int Size = 128;

    /// <summary>Skeleton origin at the bottom centre of the picture, one pixel per unit.</summary>
    public static readonly Matrix3x2 ToPixels = SkeletonDrawer.SkeletonToPixels(new Vector2(Size / 2f, Size - 8));

    public static byte[] Draw(Skeleton skeleton, Color? tint = null, SkeletonDrawer? drawer = null)
    {
        using var renderer = new SoftwareRenderer(Size, Size);
        renderer.Clear(Color.Clear);
        skeleton.UpdateWorldTransform();
        (drawer ?? new SkeletonDrawer(skeleton)).Draw(renderer, ToPixels, tint ?? Color.White);
        return renderer.ReadPixels();
    }

    /// <summary>Straight colour of the pixel under a skeleton-space point.</summary>
    public static Color At(byte[] pixels, Vector2 skeletonPoint)
    {
        var p = Vector2.Transform(skeletonPoint, ToPixels);
        int i = ((int)p.Y * Size + (int)p.X) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public static int CountDifferent(byte[] a, byte[] b, int tolerance)
    {
        int count = 0;
        for (int i = 0; i < a.Length; i += 4)
            for (int c = 0; c < 4; c++)
                if (Math.Abs(a[i + c] - b[i + c]) > tolerance) { count++; break; }
        return count;
    }

    public static int CountPainted(byte[] pixels)
    {
        int count = 0;
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 0) count++;
        return count;
    }
}
