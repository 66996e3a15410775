using Kestrova.Engine.Rendering;
using Kestrova.Engine.Window;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// A window frame that draws what the window already shows is not sent to GL; anything that changes the
/// picture (a moved draw, a texture's new pixels, a new frame size, drawing outside the frames, a target
/// drawn over without a clear) is. The read-back is always the picture a full drawing gives.
/// </summary>
[Collection(WindowCollection.Name)]
public class GlFrameSkipTests
{
    private const int Width = 16, Height = 12;

    private static WindowHost OpenHidden() =>
        new(new WindowOptions { LogicalWidth = Width, LogicalHeight = Height, Hidden = true, VSync = false, TargetFps = 0 });

    /// <summary>A frame of two targets: a cleared layer with a swatch, drawn over a cleared screen beside a quad.</summary>
    private static void Draw(IRenderer r, IRenderTarget layer, IGpuTexture swatch, float quadX, bool clearLayer = true)
    {
        r.SetTarget(layer);
        if (clearLayer) r.Clear(Color.Clear);
        Pixels.FillRect(r, new Rect(0, 0, 4, 4), new Color(1f, 1f, 1f, 0.5f), BlendMode.Alpha, swatch);
        r.SetTarget(null);
        r.Clear(Color.Black);
        r.SetClip(new RectInt(0, 0, 12, 12));
        Pixels.FillRect(r, new Rect(quadX, 6, 4, 4), Color.Green);
        r.SetClip(null);
        Pixels.FillRect(r, new Rect(0, 0, Width, Height), Color.White, BlendMode.Premultiplied, layer);
    }

    [WindowFact]
    public void Only_frames_that_change_the_picture_are_drawn() => WindowThread.Run(() =>
    {
        using var window = OpenHidden();
        var r = window.Renderer;
        var layer = r.CreateRenderTarget(Width, Height);
        var swatch = r.CreateTexture(1, 1, [255, 0, 0, 255], TextureFilter.Point);

        bool Frame(float quadX, bool clearLayer = true)
        {
            window.RunFrame(f =>
            {
                Draw(f.Renderer, layer, swatch, quadX, clearLayer);
                return true;
            });
            return window.LastFrameUnchanged;
        }

        Assert.False(Frame(2));
        var first = window.CaptureFrame();
        Assert.True(Frame(2));
        Assert.Equal(first, window.CaptureFrame());
        Assert.Equal((0, 255, 0, 255), Pixels.At(first, Width, 3, 7));

        // A draw that moved.
        Assert.False(Frame(8));
        var moved = window.CaptureFrame();
        Assert.Equal((0, 0, 0, 255), Pixels.At(moved, Width, 3, 7));
        Assert.Equal((0, 255, 0, 255), Pixels.At(moved, Width, 9, 7));
        Assert.True(Frame(8));

        // The same texture object with new pixels.
        r.UpdateTexture(swatch, [0, 0, 255, 255]);
        Assert.False(Frame(8));
        Assert.Equal((0, 0, 128, 255), Pixels.At(window.CaptureFrame(), Width, 1, 1));
        Assert.True(Frame(8));

        // Drawn over between frames: the next frame draws the whole picture again.
        r.SetTarget(null);
        Pixels.FillRect(r, new Rect(0, 0, Width, Height), Color.Red);
        Assert.False(Frame(8));
        Assert.Equal((0, 255, 0, 255), Pixels.At(window.CaptureFrame(), Width, 9, 7));

        // A target drawn over without a clear depends on what it held: never taken as the same.
        Assert.False(Frame(8, clearLayer: false));
        Assert.False(Frame(8, clearLayer: false));

        // A new frame size holds nothing yet.
        Assert.False(Frame(8));
        Assert.True(Frame(8));
        r.ResizeScreen(Width * 2, Height * 2);
        Assert.False(Frame(8));
        Assert.Equal((0, 255, 0, 255), Pixels.At(window.CaptureFrame(), Width * 2, 9, 7));
    });

    [WindowFact]
    public void Work_that_needs_gl_in_the_middle_of_a_frame_keeps_the_draws_in_order() => WindowThread.Run(() =>
    {
        using var window = OpenHidden();
        var r = window.Renderer;
        var swatch = r.CreateTexture(1, 1, [255, 0, 0, 255], TextureFilter.Point);
        (byte, byte, byte, byte) left = default, right = default;
        window.RunFrame(f =>
        {
            f.Renderer.Clear(Color.Black);
            Pixels.FillRect(f.Renderer, new Rect(0, 0, 8, Height), Color.White, BlendMode.Alpha, swatch);
            // Replacing pixels mid-frame: the draw before it keeps the old ones, as drawn at once.
            f.Renderer.UpdateTexture(swatch, [0, 0, 255, 255]);
            Pixels.FillRect(f.Renderer, new Rect(8, 0, 8, Height), Color.White, BlendMode.Alpha, swatch);
            left = Pixels.Read(f.Renderer, 2, 2);
            right = Pixels.Read(f.Renderer, 12, 2);
            return true;
        });

        Assert.False(window.LastFrameUnchanged);
        Assert.Equal((255, 0, 0, 255), left);
        Assert.Equal((0, 0, 255, 255), right);
        var shown = window.CaptureFrame();
        Assert.Equal((255, 0, 0, 255), Pixels.At(shown, Width, 2, 2));
        Assert.Equal((0, 0, 255, 255), Pixels.At(shown, Width, 12, 2));
    });
}
