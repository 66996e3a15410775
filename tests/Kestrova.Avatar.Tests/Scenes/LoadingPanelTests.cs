/*
 * Checks the loading panel by running engine frames and reading back the controls a user would
 * see. The constructor builds a MainController and a panel on a fresh canvas, then looks up the
 * percent label, the ring and the spinner by control name. The tests drive the panel from outside,
 * by changing the controller's LoadingProgress or the panel's DisplaySprites, and nothing moves
 * until EngineRuntime runs a frame.
 */
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Scenes;

public class LoadingPanelTests : SceneTest
{
    private readonly MainController controller;
    private readonly LoadingPanel panel;
    private readonly TextLabel percent;
    private readonly Image circle;
    private readonly Image spinner;

    public LoadingPanelTests()
    {
        controller = new SceneObject("MainController").AddComponent<MainController>();
        panel = LoadingPanelFactory.Loading(MakeCanvas(), "Getting your wardrobe ready…");
        percent = panel.GetControl<TextLabel>("LoadingProgress")!;
        circle = panel.GetControl<Image>("LoadedCircle")!;
        spinner = panel.GetControl<Image>("DisplayImage")!;
    }

    [Fact]
    public void The_bar_creeps_to_99_and_waits_there_until_the_scene_reports_100()
    {
        // The controller's progress has not been touched yet, so the bar stops at 60 however many
        // of the 300 frames are left. The label and the ring must agree: 60% is a fill of 0.6.
        EngineRuntime.RunFrames(300);
        Assert.Equal("60%", percent.Text);
        Assert.Equal(0.6f, circle.FillAmount, 3);

        controller.LoadingProgress = 80;
        EngineRuntime.RunFrames(400);
        Assert.Equal("99%", percent.Text);
        Assert.Equal(0.99f, circle.FillAmount, 3);

        controller.LoadingProgress = 100;
        // A single frame is enough here: at 100 the panel jumps to the end instead of creeping on
        // from 99.
        EngineRuntime.Step();
        Assert.Equal("100%", percent.Text);
        Assert.Equal(1f, circle.FillAmount);
    }

    [Fact]
    public void The_ring_fills_radially_from_the_top()
    {
        Assert.Equal(ImageType.Filled, circle.Type);
        Assert.Equal(FillMethod.Radial360, circle.FillMethod);
        Assert.Equal(FillOrigin.Top, circle.FillOrigin);
    }

    [Fact]
    public void The_spinner_turns_a_sixth_clockwise_each_step_and_changes_its_picture_after_five()
    {
        var first = panel.DisplaySprites[0];
        EngineRuntime.Step();
        Assert.Same(first, spinner.Sprite);

        // The angle falls by 60 a step and is not wrapped, so four steps give -240 and still show
        // the first picture. The fifth gives -300 and brings the second.
        Assert.True(EngineRuntime.RunUntil(() => spinner.Transform.LocalRotation <= -240, 200));
        Assert.Equal(-240f, spinner.Transform.LocalRotation, 3);
        Assert.Same(first, spinner.Sprite);

        Assert.True(EngineRuntime.RunUntil(() => spinner.Transform.LocalRotation <= -300, 100));
        Assert.Same(panel.DisplaySprites[1], spinner.Sprite);
    }

    [Fact]
    public void With_one_picture_the_spinner_keeps_it()
    {
        var only = panel.DisplaySprites[2];
        // Built hidden so that the single picture is in place before the panel first becomes
        // active.
        var single = LoadingPanelFactory.Loading(MakeCanvas("Other"), "", "SinglePicture", visible: false);
        single.DisplaySprites = [only];
        single.SceneObject.SetActive(true);
        var image = single.GetControl<Image>("DisplayImage")!;
        // -360 is six steps, one past the point where a change of picture is due, so the index has
        // had to come round to the same sprite.
        Assert.True(EngineRuntime.RunUntil(() => image.Transform.LocalRotation <= -360, 300));
        Assert.Same(only, image.Sprite);
    }

    [Fact]
    public void Every_picture_of_the_spinner_is_its_own_and_drawn()
    {
        var pictures = panel.DisplaySprites;
        Assert.Equal(4, pictures.Length);
        Assert.Equal(pictures.Length, pictures.Select(p => p.Name).Distinct().Count());
        foreach (var picture in pictures)
        {
            var t = picture.Texture;
            int opaque = 0;
            // Pixels are four bytes each with alpha last, hence the start at 3. A 100×100 picture
            // would need between 500 and 3333 pixels with alpha above 128.
            for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 128) opaque++;
            // Six dots and a centre shape: a clear part of the picture, far from all of it.
            Assert.InRange(opaque, t.Width * t.Height / 20, t.Width * t.Height / 3);
        }
    }
}
