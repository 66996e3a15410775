using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// The software renderer draws a frame again only where it differs from the one its target holds. Each case
/// draws a frame, changes something, draws the next, and compares it with the same next frame drawn from
/// nothing: the pixels must be exactly equal, and a small change must redraw only a small part.
/// </summary>
public class PartialRedrawTests
{
    private const int Width = 320, Height = 240;

    /// <summary>What a frame shows; each case changes one thing of it.</summary>
    public sealed record Frame
    {
        public Vector2 Sprite { get; init; } = new(100, 90);
        public float SpriteAngle { get; init; } = 0.3f;
        public bool WithBadge { get; init; } = true;
        public bool WithStar { get; init; }
        public string Label { get; init; } = "Hair 12";
        public RectInt ListClip { get; init; } = new(200, 20, 100, 120);
        public int LayerWidth { get; init; } = Width;
        public byte ArtRed { get; init; } = 40;
        public float ThirdSwatchShift { get; init; }
    }

    /// <summary>The textures a frame samples; one object each for every frame of a run, as a scene keeps them.</summary>
    private sealed class Art : IDisposable
    {
        public Art(SoftwareRenderer r)
        {
            var random = new Random(5);
            var pixels = new byte[32 * 32 * 4];
            random.NextBytes(pixels);
            // A cut-out picture: an empty margin around a painted middle, as sprites come.
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                    if (x < 4 || y < 4 || x > 27 || y > 27) pixels.AsSpan((y * 32 + x) * 4, 4).Clear();
            SpritePixels = pixels;
            Sprite = r.CreateTexture(32, 32, pixels);
            Gradient = r.CreateTexture(1, 4, [10, 20, 60, 255, 30, 60, 120, 255, 90, 120, 200, 255, 200, 210, 240, 255]);
            Swatch = r.CreateTexture(2, 2, Pixels.Solid(2, 2, 40, 200, 90, 200), TextureFilter.Point);
        }

        public byte[] SpritePixels { get; }
        public IGpuTexture Sprite { get; }
        public IGpuTexture Gradient { get; }
        public IGpuTexture Swatch { get; }
        public IRenderTarget? Layer { get; set; }

        public void Dispose()
        {
            Sprite.Dispose();
            Gradient.Dispose();
            Swatch.Dispose();
            Layer?.Dispose();
        }
    }

    private static readonly Font Font = Font.Load(FontLocator.Find());

    private static void Draw(SoftwareRenderer r, Art art, Frame frame)
    {
        r.UpdateTexture(art.Swatch, Pixels.Solid(2, 2, frame.ArtRed, 200, 90, 200));
        if (art.Layer is not { } layer || layer.Width != frame.LayerWidth)
        {
            art.Layer?.Dispose();
            art.Layer = layer = r.CreateRenderTarget(frame.LayerWidth, Height);
        }
        // A picture of its own, drawn into a target and then over the screen, as a retained canvas is.
        r.SetTarget(layer);
        r.Clear(Color.Clear);
        var batch = new QuadBatch(r);
        batch.FillRect(new Rect(10, 200, 150, 30), new Color(0.1f, 0.1f, 0.1f, 0.7f), Matrix3x2.Identity);
        batch.DrawText(TextLayout.Layout(frame.Label, new TextStyle(Font, 16), new Rect(16, 204, 140, 24)), Color.White, Matrix3x2.Identity);
        batch.Flush();
        r.SetTarget(null);

        r.Clear(Color.Black);
        batch.DrawQuad(art.Gradient, new Rect(0, 0, Width, Height), new Rect(0, 0, 1, 1), Color.White, Matrix3x2.Identity);
        // Colours that vary across the screen: every pixel's colour comes from its own position.
        batch.DrawMesh(null,
        [
            new(new(0, 0), Vector2.Zero, new Color(1f, 0f, 0f, 0.3f)),
            new(new(Width, 0), Vector2.Zero, new Color(0f, 1f, 0f, 0.5f)),
            new(new(Width, Height), Vector2.Zero, new Color(0f, 0f, 1f, 0.2f)),
            new(new(0, Height), Vector2.Zero, new Color(1f, 1f, 1f, 0.6f)),
        ], [0, 1, 2, 2, 3, 0]);
        var spin = Matrix3x2.CreateTranslation(-40, -40) * Matrix3x2.CreateRotation(frame.SpriteAngle) * Matrix3x2.CreateTranslation(frame.Sprite);
        batch.DrawQuad(art.Sprite, new Rect(0, 0, 80, 80), new Rect(0, 0, 1, 1), new Color(1f, 0.9f, 0.8f, 0.9f), spin);
        if (frame.WithBadge) batch.FillRect(new Rect(150, 30, 24, 24), new Color(1f, 0.3f, 0.2f), Matrix3x2.Identity);
        if (frame.WithStar) batch.DrawQuad(art.Sprite, new Rect(40, 150, 30, 30), new Rect(0, 0, 1, 1), Color.White, Matrix3x2.Identity,
            BlendMode.Premultiplied);
        // Pictures are applied again in the middle of frames, mostly with the pixels they had.
        batch.Flush();
        r.UpdateTexture(art.Sprite, art.SpritePixels);
        batch.SetClip(frame.ListClip);
        for (int i = 0; i < 6; i++)
            batch.DrawQuad(art.Swatch, new Rect(190 + (i == 2 ? frame.ThirdSwatchShift : 0), 10 + i * 26, 120, 22), new Rect(0, 0, 1, 1),
                Color.White, Matrix3x2.Identity);
        batch.SetClip(null);
        batch.Flush();
        r.DrawTriangles(layer, LayerQuad(layer), [0, 1, 2, 2, 3, 0], BlendMode.Premultiplied);
        r.Flush();
    }

    private static Vertex[] LayerQuad(IRenderTarget layer) =>
    [
        new(new(0, 0), new(0, 0), Color.White),
        new(new(layer.Width, 0), new(1, 0), Color.White),
        new(new(layer.Width, layer.Height), new(1, 1), Color.White),
        new(new(0, layer.Height), new(0, 1), Color.White),
    ];

    public static TheoryData<string, Func<Frame, Frame>, double> Changes => new()
    {
        // name, the change, the most of the screen it may redraw (none: a new glyph in the atlas is uploaded
        // mid-frame, which runs the queue up to there, and the rest draws over it; a new target has no picture yet)
        { "nothing changed", f => f, 0 },
        { "one sprite moved", f => f with { Sprite = f.Sprite + new Vector2(23.25f, -11.5f) }, 0.3 },
        { "one sprite of a batch moved", f => f with { ThirdSwatchShift = 7.5f }, 0.06 },
        { "one sprite removed", f => f with { WithBadge = false }, 0.1 },
        { "one sprite added", f => f with { WithStar = true }, 0.1 },
        { "a texture's pixels changed in place", f => f with { ArtRed = 250 }, 0.4 },
        { "text changed", f => f with { Label = "Hair 13" }, double.MaxValue },
        { "clip changed", f => f with { ListClip = new RectInt(200, 40, 100, 160) }, 0.4 },
        { "a target resized", f => f with { LayerWidth = Width - 20 }, double.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_drawn_over_the_last_one_has_the_pixels_of_a_full_drawing(string name, Func<Frame, Frame> change, double mostRedrawn)
    {
        var first = new Frame();
        var next = change(first);

        using var kept = new SoftwareRenderer(Width, Height);
        using var keptArt = new Art(kept);
        Draw(kept, keptArt, first);
        Draw(kept, keptArt, first);
        long before = kept.PixelsRedrawn;
        Draw(kept, keptArt, next);
        long redrawn = kept.PixelsRedrawn - before;

        using var fresh = new SoftwareRenderer(Width, Height);
        using var freshArt = new Art(fresh);
        Draw(fresh, freshArt, next);

        Assert.True(fresh.ReadPixels().AsSpan().SequenceEqual(kept.ReadPixels()), $"{name}: the pixels differ from a full drawing");
        // The screen and the layer both count; the share is of the screen's area.
        Assert.True(redrawn <= mostRedrawn * Width * Height * 2, $"{name}: {redrawn} pixels redrawn");
    }

    [Fact]
    public void Frames_that_keep_changing_past_the_same_background_stay_exact()
    {
        // A breathing sprite over a still background: the later frames start from the kept background.
        using var kept = new SoftwareRenderer(Width, Height);
        using var keptArt = new Art(kept);
        var frame = new Frame();
        for (int i = 0; i < 6; i++)
        {
            frame = frame with { Sprite = new Vector2(100 + i * 0.7f, 90 - i * 1.3f), SpriteAngle = 0.3f + i * 0.05f, WithStar = i >= 4 };
            Draw(kept, keptArt, frame);

            using var fresh = new SoftwareRenderer(Width, Height);
            using var freshArt = new Art(fresh);
            Draw(fresh, freshArt, frame);
            Assert.True(fresh.ReadPixels().AsSpan().SequenceEqual(kept.ReadPixels()), $"frame {i} differs from a full drawing");
        }
    }

    [Fact]
    public void An_unchanged_frame_draws_nothing_and_reads_back_as_drawn()
    {
        using var r = new SoftwareRenderer(Width, Height);
        using var art = new Art(r);
        Draw(r, art, new Frame());
        var shown = r.ReadPixels();
        long before = r.PixelsRedrawn;

        Draw(r, art, new Frame());

        Assert.Equal(before, r.PixelsRedrawn);
        Assert.Equal(shown, r.ReadPixels());
    }

    [Fact]
    public void Drawing_over_a_kept_picture_without_a_clear_is_drawn_and_the_next_frame_is_whole_again()
    {
        using var r = new SoftwareRenderer(Width, Height);
        using var art = new Art(r);
        Draw(r, art, new Frame());
        // A draw after the frame, on top of its picture: the kept list no longer makes these pixels.
        Pixels.FillRect(r, new Rect(0, 0, 50, 50), Color.Green);
        r.Flush();
        Assert.Equal((0, 255, 0, 255), Pixels.Read(r, 10, 10));

        Draw(r, art, new Frame());

        using var fresh = new SoftwareRenderer(Width, Height);
        using var freshArt = new Art(fresh);
        Draw(fresh, freshArt, new Frame());
        Assert.Equal(fresh.ReadPixels(), r.ReadPixels());
    }
}
