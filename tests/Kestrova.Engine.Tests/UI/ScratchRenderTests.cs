/*
 * Draws a panel with wrapped text and a partly filled image, then saves the frame as a PNG to be
 * looked at. It asserts nothing, so it fails only when a call throws.
 */
using System.Numerics;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

public class ScratchRenderTests : UITest
{
    [Fact]
    public void Scratch()
    {
        var r = UseSoftwareRenderer();
        var canvas = MakeCanvas();
        var panel = MakeImage("Panel", canvas.SceneObject, new Vector2(0, 0), new Vector2(800, 600), new Color(0.9f, 0.5f, 0.5f));
        var label = new SceneObject("Label", panel.SceneObject).AddComponent<TextLabel>();
        label.RectTransform.Stretch();
        label.Text = "Hello, canvas! Wrapped text should go onto a second line nicely.";
        label.FontSize = 48;
        label.Color = Color.Black;
        label.Alignment = TextAnchor.MiddleCenter;
        var fill = MakeImage("Fill", canvas.SceneObject, new Vector2(0, 500), new Vector2(300, 300), Color.Blue);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.3f;
        EngineRuntime.Step();
        // The width and height must describe the same buffer that ReadPixels returns, so both come
        // from the renderer.
        var png = PngEncoder.Encode(r.TargetWidth, r.TargetHeight, r.ReadPixels(), true);
        // Replaces the picture of an earlier run.
        File.WriteAllBytes("/tmp/scratch.png", png);
    }
}
