/*
 * Runs the SkeletonAnimation component inside a live engine: playback speed, placement when drawn
 * directly or through a camera, and copying. xUnit builds a new instance of the class for each
 * test, so the constructor boots the engine and Dispose shuts it down around every one. Figure
 * supplies a component playing "nod", and StandingAtOne a still one at world x 1 whose head must
 * land on a known pixel.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton.Tests;

/// <summary>The scene component, on a fresh engine per test.</summary>
public sealed class SkeletonAnimationTests : IDisposable
{
    public SkeletonAnimationTests()
    {
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
    }

    public void Dispose() => EngineRuntime.Shutdown();

    private static SkeletonAnimation Figure(string name = "avatar")
    {
        var component = new SceneObject(name).AddComponent<SkeletonAnimation>();
        component.SkeletonData = Fixtures.Figure();
        component.AnimationName = "nod";
        return component;
    }

    [Fact]
    public void Frames_play_the_animation_at_the_component_time_scale()
    {
        var normal = Figure();
        var slow = Figure("slow");
        slow.TimeScale = 0.5f;

        EngineRuntime.RunFrames(30);

        // The neck starts at -90. In the same 30 frames full speed turns it 15 degrees to -75, and
        // half speed 7.5 degrees to -82.5, both compared to one decimal.
        Assert.Equal(-75, normal.Skeleton!.FindBone("neck")!.Rotation, 1);
        Assert.Equal(-82.5f, slow.Skeleton!.FindBone("neck")!.Rotation, 1);
    }

    /// <summary>A 160x128 picture at 100 pixels per world unit, world origin at its bottom-left corner.</summary>
    private static readonly Matrix3x2 WorldToPixels = Matrix3x2.CreateScale(100, -100) * Matrix3x2.CreateTranslation(0, 128);

    private static SkeletonAnimation StandingAtOne()
    {
        var component = Figure();
        // With no animation the figure holds its setup pose, so the head's pixel does not depend
        // on how many frames ran.
        component.AnimationName = null;
        component.Transform.LocalPosition = new Vector3(1, 0, 0);
        return component;
    }

    /// <summary>The head's centre, skeleton (0, 80), lands at world (1, 0.8): pixel (100, 48); nothing is drawn at x 20.</summary>
    private static void AssertHeadAtPixel100_48(byte[] pixels)
    {
        // Pixels are four bytes each, row by row, 160 to a row: (48 * 160 + 100) * 4 = 31120. The
        // check at x 20 reads only the alpha byte, offset 3.
        int head = (48 * 160 + 100) * 4;
        Assert.Equal(Fixtures.Skin.ToBytes(), (pixels[head], pixels[head + 1], pixels[head + 2], pixels[head + 3]));
        Assert.Equal(0, pixels[(48 * 160 + 20) * 4 + 3]);
    }

    [Fact]
    public void The_skeleton_is_drawn_where_its_object_stands()
    {
        var component = StandingAtOne();
        EngineRuntime.Step();
        using var renderer = new SoftwareRenderer(160, 128);
        renderer.Clear(Color.Clear);

        component.Draw(renderer, WorldToPixels, Color.White);

        AssertHeadAtPixel100_48(renderer.ReadPixels());
    }

    [Fact]
    public void A_camera_draws_the_skeleton_with_the_rest_of_the_world()
    {
        StandingAtOne();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // These values reproduce WorldToPixels: a half height of 0.64 spreads 1.28 units over 128
        // pixels, 100 per unit, and a centre of (0.8, 0.64) puts the world origin at the
        // bottom-left corner.
        camera.OrthographicSize = 0.64f;
        camera.BackgroundColor = Color.Clear;
        camera.Transform.LocalPosition = new Vector3(0.8f, 0.64f, 0);
        using var renderer = new SoftwareRenderer(160, 128);
        Graphics.Renderer = renderer;
        try
        {
            EngineRuntime.Step();
            camera.Render();
        }
        finally
        {
            // The renderer is shared static state and is disposed when this method ends, so it is
            // detached even if drawing throws.
            Graphics.Renderer = null;
        }

        AssertHeadAtPixel100_48(renderer.ReadPixels());
    }

    [Fact]
    public void A_copied_object_poses_a_skeleton_of_its_own()
    {
        var template = Figure();

        // Copied before any frame runs, so both components play the same six frames and their
        // necks must agree, though each poses a separate skeleton.
        var copy = SceneObject.Instantiate(template.SceneObject).GetComponent<SkeletonAnimation>()!;
        EngineRuntime.RunFrames(6);

        Assert.NotNull(copy.Skeleton);
        Assert.NotSame(template.Skeleton, copy.Skeleton);
        Assert.Equal(template.Skeleton!.FindBone("neck")!.Rotation, copy.Skeleton.FindBone("neck")!.Rotation, 3);
    }
}
