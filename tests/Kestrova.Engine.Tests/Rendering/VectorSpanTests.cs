using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// The fast path (spans eight pixels at a time, the empty margins of pictures left out) gives exactly the pixels
/// of spans drawn one at a time over every texel: the test scene of both backends, and random triangles over
/// every texture kind, blend, tint, margin and edge case of sampling.
/// </summary>
public class VectorSpanTests
{
    private static readonly Font Font = Font.Load(FontLocator.Find());

    [Fact]
    public void The_test_scene_is_the_same_picture_either_way()
    {
        using var scalar = new SoftwareRenderer(TestScene.Width, TestScene.Height) { Vectorised = false };
        using var vector = new SoftwareRenderer(TestScene.Width, TestScene.Height);
        TestScene.Draw(scalar, Font);
        TestScene.Draw(vector, Font);
        Assert.Equal(scalar.ReadPixels(), vector.ReadPixels());
    }

    public static TheoryData<int, BlendMode, TextureFilter?, bool> RandomCases()
    {
        var cases = new TheoryData<int, BlendMode, TextureFilter?, bool>();
        int seed = 1;
        foreach (var blend in new[] { BlendMode.Alpha, BlendMode.Premultiplied, BlendMode.Opaque })
            foreach (var filter in new TextureFilter?[] { null, TextureFilter.Point, TextureFilter.Bilinear })
                foreach (bool opaqueBackground in new[] { true, false })
                    cases.Add(seed++, blend, filter, opaqueBackground);
        return cases;
    }

    [Theory]
    [MemberData(nameof(RandomCases))]
    public void Random_triangles_are_the_same_pixels_either_way(int seed, BlendMode blend, TextureFilter? filter, bool opaqueBackground)
    {
        const int size = 97;
        using var scalar = new SoftwareRenderer(size, size) { Vectorised = false };
        using var vector = new SoftwareRenderer(size, size);
        foreach (var r in new[] { scalar, vector })
        {
            var random = new Random(seed);
            var background = r.CreateTexture(size, size, Noise(random, size, size, opaqueBackground ? 255 : -1), TextureFilter.Point);
            var texture = r.CreateTexture(13, 7, CutOut(random, 13, 7), filter ?? TextureFilter.Bilinear);
            r.Clear(Color.Clear);
            Pixels.FillRect(r, new Rect(0, 0, size, size), Color.White, BlendMode.Opaque, background);
            for (int i = 0; i < 40; i++)
            {
                // Odd clips make spans of every length, and many end inside a run of eight.
                r.SetClip(i % 3 == 0 ? new RectInt(random.Next(size / 2), random.Next(size / 2), 1 + random.Next(size), 1 + random.Next(size)) : null);
                var vertices = Enumerable.Range(0, 3).Select(_ => new Vertex(
                    new Vector2(random.NextSingle() * 140 - 20, random.NextSingle() * 140 - 20),
                    // Beyond 0..1 too: clamped to the edge texels.
                    new Vector2(random.NextSingle() * 1.6f - 0.3f, random.NextSingle() * 1.6f - 0.3f),
                    Color.FromBytes((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256),
                        (byte)(i % 5 == 0 ? 255 : random.Next(256))))).ToArray();
                r.DrawTriangles(filter == null ? null : texture, vertices, [0, 1, 2], blend);
            }
            // An unscaled quad on texel centres: the bilinear source drawn through the point path.
            r.SetClip(null);
            Pixels.FillRect(r, new Rect(3, 60, 13, 7), Color.White, blend, filter == null ? null : texture);
            // A picture with nothing painted, stretched over much of the target.
            var empty = r.CreateTexture(5, 5, new byte[5 * 5 * 4], filter ?? TextureFilter.Bilinear);
            Pixels.FillRect(r, new Rect(10, 10, 70, 50), Color.White, blend, filter == null ? null : empty);
            r.Flush();
        }
        Assert.Equal(scalar.ReadPixels(), vector.ReadPixels());
    }

    /// <summary>Random texels; <paramref name="alpha"/> 255 makes them opaque, -1 leaves their alpha random.</summary>
    private static byte[] Noise(Random random, int width, int height, int alpha)
    {
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        if (alpha >= 0)
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = (byte)alpha;
        return pixels;
    }

    /// <summary>Random texels with fully transparent runs, as the margins of cut-out pictures are.</summary>
    private static byte[] CutOut(Random random, int width, int height)
    {
        var pixels = Noise(random, width, height, -1);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int x = i / 4 % width, y = i / 4 / width;
            if (x < 4 || x >= width - 3 || y == 0 || y == height - 1) pixels.AsSpan(i, 4).Clear();
        }
        return pixels;
    }
}
