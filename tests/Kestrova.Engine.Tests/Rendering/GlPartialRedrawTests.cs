using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;
using Kestrova.Engine.Window;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// The window draws a changed frame only inside the rectangles where it differs from the shown one. Each case
/// shows a frame, changes one thing and draws the next frame over it in a real hidden window, then draws that
/// frame whole: the pixels must be exactly equal, and a small change must send only a small part of the screen.
/// </summary>
[Collection(WindowCollection.Name)]
public class GlPartialRedrawTests
{
    private const int Width = 200, Height = 160;

    /// <summary>What a frame shows; each case changes one thing of it.</summary>
    public sealed record Frame
    {
        public Vector2 Sprite { get; init; } = new(40, 40);
        public float Breath { get; init; }
        public string Label { get; init; } = "Hair 12";
        public float PanelY { get; init; } = 120;
        public (int Width, int Height) Size { get; init; } = (Width, Height);
        public bool LayerChanged { get; init; }
    }

    private static readonly Font Font = Font.Load(FontLocator.Find());

    private sealed class Art(IRenderer r)
    {
        public IGpuTexture Sprite { get; } = r.CreateTexture(16, 16, CutOut(16, 16, 7));
        public IGpuTexture Limb { get; } = r.CreateTexture(8, 24, CutOut(8, 24, 11));
        public IRenderTarget Layer { get; } = r.CreateRenderTarget(Width, Height);

        /// <summary>Random texels with an empty margin on the left, as cut-out pictures come.</summary>
        private static byte[] CutOut(int width, int height, int seed)
        {
            var pixels = new byte[width * height * 4];
            new Random(seed).NextBytes(pixels);
            for (int i = 0; i < pixels.Length; i += 4)
                if ((i / 4) % width < 2) pixels.AsSpan(i, 4).Clear();
            return pixels;
        }
    }

    private static void Draw(RaylibRenderer r, Art art, Frame frame)
    {
        var batch = new QuadBatch(r);
        // A retained canvas: the layer's picture, drawn again each frame as it stays (or not, when it changed).
        r.SetTarget(art.Layer);
        r.Clear(Color.Clear);
        batch.FillRect(new Rect(150, 8, 40, 20), frame.LayerChanged ? new Color(0.9f, 0.2f, 0.2f, 0.8f) : new Color(0.2f, 0.2f, 0.9f, 0.8f),
            Matrix3x2.Identity);
        batch.Flush();
        r.SetTarget(null);

        r.Clear(new Color(0.95f, 0.9f, 0.97f));
        batch.DrawMesh(null,
        [
            new(new(0, 0), Vector2.Zero, new Color(1f, 0.4f, 0.3f, 0.4f)),
            new(new(Width, 0), Vector2.Zero, new Color(0.2f, 1f, 0.3f, 0.3f)),
            new(new(Width, Height), Vector2.Zero, new Color(0.3f, 0.2f, 1f, 0.5f)),
            new(new(0, Height), Vector2.Zero, new Color(1f, 1f, 1f, 0.2f)),
        ], [0, 1, 2, 2, 3, 0]);
        batch.DrawQuad(art.Sprite, new Rect(0, 0, 24, 24), new Rect(0, 0, 1, 1), Color.White,
            Matrix3x2.CreateRotation(0.2f) * Matrix3x2.CreateTranslation(frame.Sprite));
        // A breathing figure: limbs of one texture in one batch, each turning a little about its own joint.
        for (int i = 0; i < 6; i++)
        {
            var joint = new Vector2(90 + i * 9, 50 + (i % 2) * 12);
            var turn = Matrix3x2.CreateRotation((i - 2.5f) * 0.1f + frame.Breath * (i + 1) * 0.02f, joint);
            batch.DrawQuad(art.Limb, new Rect(joint.X - 4, joint.Y, 8, 24 + frame.Breath), new Rect(0, 0, 1, 1), new Color(1f, 0.85f, 0.7f), turn);
        }
        batch.DrawText(TextLayout.Layout(frame.Label, new TextStyle(Font, 14), new Rect(10, 84, 120, 20)), new Color(0.1f, 0.1f, 0.2f), Matrix3x2.Identity);
        // A panel sliding up over the bottom, its contents clipped to the screen's lower part.
        batch.SetClip(new RectInt(0, 100, Width, 60));
        batch.FillRect(new Rect(0, frame.PanelY, Width, 60), new Color(1f, 1f, 1f, 0.95f), Matrix3x2.Identity);
        batch.FillRect(new Rect(12, frame.PanelY + 8, 50, 30), new Color(0.6f, 0.3f, 0.9f), Matrix3x2.Identity);
        batch.SetClip(null);
        batch.Flush();
        r.DrawTriangles(art.Layer,
        [
            new(new(0, 0), new(0, 0), Color.White),
            new(new(Width, 0), new(1, 0), Color.White),
            new(new(Width, Height), new(1, 1), Color.White),
            new(new(0, Height), new(0, 1), Color.White),
        ], [0, 1, 2, 2, 3, 0], BlendMode.Premultiplied);
    }

    public static TheoryData<string, Func<Frame, Frame>, double> Changes => new()
    {
        // name, the change, the most of the screen it may send to GL (a changed layer is sampled over all of it)
        { "nothing changed", f => f, 0 },
        { "one sprite moved", f => f with { Sprite = f.Sprite + new Vector2(6.5f, 3.25f) }, 0.15 },
        { "the figure breathing", f => f with { Breath = 1.5f }, 0.3 },
        { "text changed", f => f with { Label = "Hair 13" }, 0.15 },
        { "a panel sliding", f => f with { PanelY = 104 }, 0.4 },
        { "a layer's picture changed", f => f with { LayerChanged = true }, 1 },
        { "the window resized", f => f with { Size = (Width + 40, Height - 20) }, 1 },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_frame_drawn_over_the_shown_one_has_the_pixels_of_a_whole_drawing(string name, Func<Frame, Frame> change, double mostDrawn) =>
        WindowThread.Run(() =>
    {
        using var window = new WindowHost(new WindowOptions { LogicalWidth = Width, LogicalHeight = Height, Hidden = true, VSync = false, TargetFps = 0 });
        var r = window.Renderer;
        var art = new Art(r);
        var first = new Frame();
        var next = change(first);
        void Show(Frame frame)
        {
            // Between frames, as the window host follows the window's size.
            r.ResizeScreen(frame.Size.Width, frame.Size.Height);
            window.RunFrame(f =>
            {
                Draw(r, art, frame);
                return true;
            });
        }
        // The next frame once first, so its glyphs are in the atlas and no upload makes it draw whole.
        Show(next);
        Show(first);
        Show(first);
        Assert.True(window.LastFrameUnchanged, name);
        long before = r.ScreenPixelsDrawn;
        Show(next);
        long drawn = r.ScreenPixelsDrawn - before;
        var partial = window.CaptureFrame();
        var shown = window.CaptureWindow();
        Assert.Equal(mostDrawn == 0, window.LastFrameUnchanged);

        r.ForgetShownFrame();
        Show(next);
        var whole = window.CaptureFrame();

        Assert.True(whole.AsSpan().SequenceEqual(partial), $"{name}: the pixels differ from a whole drawing");
        // The window itself, which was given only what changed.
        Assert.True(window.CaptureWindow().AsSpan().SequenceEqual(shown), $"{name}: the window shows other pixels than a whole drawing");
        Assert.True(drawn <= mostDrawn * r.Screen.Width * r.Screen.Height, $"{name}: {drawn} pixels sent");
    });

    [WindowFact]
    public void A_window_resized_between_changing_frames_shows_what_a_whole_drawing_shows() => WindowThread.Run(() =>
    {
        using var window = new WindowHost(new WindowOptions
        {
            LogicalWidth = Width, LogicalHeight = Height, Hidden = true, VSync = false, TargetFps = 0,
            Resizable = true, DrawAtWindowSize = true, FollowWindowShape = true,
        });
        var r = window.Renderer;
        var art = new Art(r);
        void Show(Frame frame) => window.RunFrame(f =>
        {
            Draw(r, art, frame);
            return true;
        });
        // Drawn in parts, then the window grows (its frame with it) while the figure goes on breathing: a back buffer
        // of the old size must not be shown in parts of the new one.
        for (int i = 0; i < 3; i++) Show(new Frame { Breath = i * 0.4f });
        window.Resize(Width + 60, Height + 30);
        for (int i = 3; i < 7; i++) Show(new Frame { Breath = i * 0.4f });
        Assert.Equal((Width + 60, Height + 30), (r.Screen.Width, r.Screen.Height));
        var shown = window.CaptureWindow();
        r.ForgetShownFrame();
        Show(new Frame { Breath = 6 * 0.4f });
        Assert.True(window.CaptureWindow().AsSpan().SequenceEqual(shown), "the resized window shows other pixels than a whole drawing");
    });

    [WindowFact]
    public void Frames_that_keep_changing_past_the_same_background_stay_exact() => WindowThread.Run(() =>
    {
        using var window = new WindowHost(new WindowOptions { LogicalWidth = Width, LogicalHeight = Height, Hidden = true, VSync = false, TargetFps = 0 });
        var r = window.Renderer;
        var art = new Art(r);
        static Frame At(int i) => new() { Breath = i * 0.4f, PanelY = 120 - i * 2.5f, Sprite = new Vector2(40 + i, 40 - i * 0.5f) };
        void Show(Frame frame) => window.RunFrame(f =>
        {
            Draw(r, art, frame);
            return true;
        });
        // A breathing figure and a sliding panel over a still background, for longer and longer runs: from the
        // third changed frame on, the background's picture is kept and copied instead of drawn.
        for (int last = 1; last < 7; last++)
        {
            r.ForgetShownFrame();
            long before = 0;
            for (int i = 0; i <= last; i++)
            {
                before = r.ScreenPixelsDrawn;
                Show(At(i));
            }
            Assert.True(r.ScreenPixelsDrawn - before < Width * Height / 2, $"frame {last} drawn whole");
            var partial = window.CaptureFrame();
            var shown = window.CaptureWindow();
            r.ForgetShownFrame();
            Show(At(last));
            Assert.True(window.CaptureFrame().AsSpan().SequenceEqual(partial), $"frame {last} differs from a whole drawing");
            Assert.True(window.CaptureWindow().AsSpan().SequenceEqual(shown), $"frame {last}: the window shows other pixels than a whole drawing");
        }
    });
}
