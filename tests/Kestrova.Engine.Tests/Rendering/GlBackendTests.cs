/*
 * Runs the GL renderer in hidden windows and checks what it draws. One test compares it with the
 * software renderer on a shared scene, one checks pixel positions, clipping and blending on tiny
 * targets, and one drives the frame loop and captures a picture. Each public test only passes its
 * body to WindowThread.Run, and the private method of the matching name does the work. The windows
 * are disposed inside those bodies.
 */
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Text;
using Kestrova.Engine.Window;
using Xunit.Abstractions;

namespace Kestrova.Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so window tests sharing
/// this name take turns.
/// </summary>
[Collection(WindowCollection.Name)]
public class GlBackendTests(ITestOutputHelper output)
{
    private static WindowHost OpenHidden(int width, int height) =>
        new(new WindowOptions { LogicalWidth = width, LogicalHeight = height, Hidden = true, VSync = false, TargetFps = 0 });

    [WindowFact]
    public void Both_backends_draw_the_test_scene_alike() => WindowThread.Run(Both_backends_draw_the_test_scene_alikeOnWindowThread);

    private void Both_backends_draw_the_test_scene_alikeOnWindowThread()
    {
        // A private font keeps this atlas away from tests drawing Font.Default in parallel.
        using var font = Font.Load(FontLocator.Find());
        using var software = new SoftwareRenderer(TestScene.Width, TestScene.Height);
        TestScene.Draw(software, font);
        var expected = software.ReadPixels();

        byte[] actual;
        using (var window = OpenHidden(TestScene.Width, TestScene.Height))
        {
            TestScene.Draw(window.Renderer, font);
            // Makes sure the read is from the screen, whichever target the scene left selected.
            window.Renderer.SetTarget(null);
            actual = window.Renderer.ReadPixels();
        }

        // Saved before the comparison, so a failing run still leaves both pictures to look at.
        SaveArtifacts(expected, actual);
        Assert.Equal(expected.Length, actual.Length);
        // Each channel is judged alone, so an error in one is not thinned out by the others. The
        // mean catches a slight shift over the whole picture, while the maximum catches a few
        // badly wrong pixels that the mean would hide.
        for (int channel = 0; channel < 4; channel++)
        {
            long sum = 0;
            int max = 0, count = 0;
            for (int i = channel; i < expected.Length; i += 4)
            {
                int d = System.Math.Abs(expected[i] - actual[i]);
                sum += d;
                max = System.Math.Max(max, d);
                count++;
            }
            double mean = (double)sum / count;
            output.WriteLine($"channel {"RGBA"[channel]}: mean abs error {mean:0.000}, max {max}");
            Assert.True(mean < 2.0, $"channel {"RGBA"[channel]} differs by {mean:0.000} on average");
            Assert.True(max < 40, $"channel {"RGBA"[channel]} differs by up to {max}");
        }
    }

    [WindowFact]
    public void Gl_targets_use_top_left_pixels_clip_and_read_back_straight() =>
        WindowThread.Run(Gl_targets_use_top_left_pixels_clip_and_read_back_straightOnWindowThread);

    private void Gl_targets_use_top_left_pixels_clip_and_read_back_straightOnWindowThread()
    {
        using var window = OpenHidden(8, 6);
        var r = window.Renderer;
        r.SetTarget(null);
        r.Clear(Color.FromBytes(0, 0, 255, 128));
        // Two pixels of the top row. The reads at (2, 0) and (0, 1) lie just outside it, and a
        // clip counted from the bottom, as GL does, would leave the top row blue.
        r.SetClip(new RectInt(0, 0, 2, 1));
        Pixels.FillRect(r, new Rect(0, 0, 8, 6), Color.FromBytes(255, 0, 0, 128));
        r.SetClip(null);

        // Half-clear red over half-clear blue. Alpha is 0.502 + 0.502 × 0.498 = 0.752, or 192. Red
        // is 255 × 0.502 / 0.752 = 170 and blue takes the remaining 85. These are straight values;
        // premultiplied ones would be lower.
        Assert.Equal((170, 0, 85, 192), Pixels.Read(r, 0, 0));
        Assert.Equal((170, 0, 85, 192), Pixels.Read(r, 1, 0));
        Assert.Equal((0, 0, 255, 128), Pixels.Read(r, 2, 0));
        Assert.Equal((0, 0, 255, 128), Pixels.Read(r, 0, 1));

        var target = r.CreateRenderTarget(4, 4);
        r.SetTarget(target);
        Pixels.FillRect(r, new Rect(0, 0, 1, 1), Color.Green);
        Assert.Equal((0, 255, 0, 255), Pixels.Read(r, 0, 0));
        // Nothing has cleared or painted this pixel, so a new target has to start out transparent.
        // It would be green if rows were upside down.
        Assert.Equal((0, 0, 0, 0), Pixels.Read(r, 0, 3));

        // Sampled as a texture, the target's top row stays on top.
        r.SetTarget(null);
        r.Clear(Color.Black);
        Pixels.FillRect(r, new Rect(0, 0, 4, 4), Color.White, BlendMode.Premultiplied, target);
        Assert.Equal((0, 255, 0, 255), Pixels.Read(r, 0, 0));
        // The target's empty rows add nothing, so the black stays; a flipped texture would put the
        // green here.
        Assert.Equal((0, 0, 0, 255), Pixels.Read(r, 0, 3));
    }

    [WindowFact]
    public void The_window_runs_frames_until_told_to_stop_and_captures_the_logical_frame() =>
        WindowThread.Run(The_window_runs_frames_until_told_to_stop_and_captures_the_logical_frameOnWindowThread);

    private void The_window_runs_frames_until_told_to_stop_and_captures_the_logical_frameOnWindowThread()
    {
        using var window = OpenHidden(60, 40);
        int frames = 0;
        window.Run(frame =>
        {
            frame.Renderer.Clear(Color.Red);
            Pixels.FillRect(frame.Renderer, new Rect(0, 0, 30, 40), Color.Blue);
            Assert.Equal((60, 40), (frame.Renderer.TargetWidth, frame.Renderer.TargetHeight));
            Assert.Single(frame.Input.Pointers);
            // The return value says whether to go on. The third call gives false, yet that frame
            // still counts, so both counters end at 3.
            return ++frames < 3;
        });
        Assert.Equal(3, frames);
        Assert.Equal(3, window.FrameIndex);

        var png = window.CaptureFramePng();
        // Byte 25 of a PNG is the header's colour type: 8 bytes of signature, 8 of chunk length
        // and name, 8 of size and 1 of bit depth come before it. Type 2 is RGB without alpha.
        Assert.Equal(2, png[25]);
        var image = ImageCodec.Decode(png);
        Assert.Equal((60, 40), (image.Width, image.Height));
        // Column 10 lies in the blue left half and column 50 in the red that the clear left.
        Assert.Equal((0, 0, 255, 255), Pixels.At(image.Rgba, 60, 10, 20));
        Assert.Equal((255, 0, 0, 255), Pixels.At(image.Rgba, 60, 50, 20));
    }

    private void SaveArtifacts(byte[] software, byte[] gl)
    {
        var folder = Environment.GetEnvironmentVariable("KESTROVA_TEST_ARTIFACTS");
        // Without the variable nothing is written, so ordinary runs leave no files behind.
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "scene-software.png"), PngEncoder.Encode(TestScene.Width, TestScene.Height, software, true));
        File.WriteAllBytes(Path.Combine(folder, "scene-gl.png"), PngEncoder.Encode(TestScene.Width, TestScene.Height, gl, true));
        output.WriteLine($"pictures written to {folder}");
    }
}
