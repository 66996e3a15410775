/*
 * Exercises PlayerController and SkeletonMimic by stepping the engine and then reading animation
 * tracks, skeleton references or rendered pixels. Each test builds its own scene objects around
 * skeletons made from the shared pack data, and sets the component's fields before the first step
 * so that the step acts on them. The picture comparison also installs a software renderer in the
 * global Graphics and removes it again when done.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;
using Kestrova.Skeleton;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>
/// Membership of the collection shares one generated pack and keeps xUnit from running these
/// classes in parallel, which matters because input, time and the renderer are global.
/// </summary>
[Collection(DemoPackCollection.Name)]
public class DisplayHelpersTests : EngineTest
{
    private readonly DemoPackFixture pack;

    public DisplayHelpersTests(DemoPackFixture pack) => this.pack = pack;

    private SkeletonAnimation AvatarUnder(SceneObject parent)
    {
        var skeleton = new SceneObject("Skeleton", parent).AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = pack.SkeletonData;
        return skeleton;
    }

    [Fact]
    public void The_player_controller_queues_idle_after_two_seconds_and_the_greeting_on_space()
    {
        var player = new SceneObject("Player");
        var skeleton = AvatarUnder(player);
        var controller = player.AddComponent<PlayerController>();
        controller.track0 = pack.Config.IdleAnimation;
        controller.track0Loop = true;

        EngineRuntime.Step();
        // The test never assigns this field: by the end of the first step the controller has found
        // the skeleton on the child object by itself.
        Assert.Same(skeleton, controller.skeletonAnimation);
        var idle = skeleton.AnimationState!.GetCurrent(0)!;
        // The entry is already current on the track while it waits out its two-second delay, hence
        // HasStarted is still false.
        Assert.Equal((pack.Config.IdleAnimation, 2f, true, false), (idle.Animation.Name, idle.Delay, idle.Loop, idle.HasStarted));
        Assert.Equal(controller.track0, controller.curTrack0);

        // With the track name unchanged, further frames must neither replace the entry nor queue
        // another behind it.
        EngineRuntime.RunFrames(10);
        Assert.Same(idle, skeleton.AnimationState.GetCurrent(0));
        Assert.Null(idle.Next);

        Input.InjectKey(Key.Space, true);
        EngineRuntime.Step();
        // Idle is still waiting at this point, so the greeting lines up behind it as its next
        // entry.
        var greeting = idle.Next!;
        Assert.Equal(("setdown2", false), (greeting.Animation.Name, greeting.Loop));

        EngineRuntime.RunUntil(() => idle.HasStarted, maxFrames: 200);
        Assert.InRange(GameTime.Time, 2f, 2.2f);
    }

    [Fact]
    public void A_new_track_name_plays_at_once_on_track_1()
    {
        var player = new SceneObject("Player");
        var skeleton = AvatarUnder(player);
        var controller = player.AddComponent<PlayerController>();
        controller.track1 = pack.Config.GreetingAnimation;
        controller.track1Loop = false;

        EngineRuntime.Step();
        var entry = skeleton.AnimationState!.GetCurrent(1)!;
        Assert.Equal((pack.Config.GreetingAnimation, true, false), (entry.Animation.Name, entry.HasStarted, entry.Loop));

        // Changing the name replaces the current entry within one step, without the delay seen on
        // track 0.
        controller.track1 = pack.Config.IdleAnimation;
        EngineRuntime.Step();
        Assert.Equal(pack.Config.IdleAnimation, skeleton.AnimationState.GetCurrent(1)!.Animation.Name);
    }

    [Fact]
    public void The_mimic_draws_the_same_picture_as_its_source_at_its_own_place()
    {
        using var renderer = new SoftwareRenderer(64, 64);
        Graphics.Renderer = renderer;
        try
        {
            var source = AvatarUnder(new SceneObject("Source"));
            source.AnimationName = pack.Config.IdleAnimation;
            var mirror = new SceneObject("Mirror");
            // The mirror stands 100 units away, so each camera frames one figure and the two shots
            // can be compared pixel for pixel.
            mirror.Transform.LocalPosition = new Vector3(100, 0, 0);
            var mimic = mirror.AddComponent<SkeletonMimic>();
            mimic.skeletonMesh = source;

            var (centre, half) = AvatarStage.Framing;
            RenderTexture Shot(string name, float x)
            {
                var cam = new SceneObject(name);
                cam.Transform.LocalPosition = new Vector3(x + centre.X, centre.Y, 0);
                var camera = cam.AddComponent<Camera>();
                camera.OrthographicSize = half;
                camera.BackgroundColor = Color.Clear;
                camera.TargetTexture = new RenderTexture(96, 96);
                return camera.TargetTexture;
            }
            var atSource = Shot("SourceCamera", 0);
            var atMirror = Shot("MirrorCamera", 100);

            EngineRuntime.RunFrames(7);

            var expected = atSource.ReadPixels();
            // Every fourth byte is alpha. Without this check two blank pictures would count as
            // equal and the test would prove nothing.
            Assert.Contains(expected.Where((_, i) => i % 4 == 3), a => a > 0);
            Assert.Equal(expected, atMirror.ReadPixels());
        }
        finally
        {
            Graphics.Renderer = null;
        }
    }

    [Fact]
    public void The_mimic_follows_a_rebuilt_source_skeleton()
    {
        var source = AvatarUnder(new SceneObject("Source"));
        var mimic = new SceneObject("Mirror").AddComponent<SkeletonMimic>();
        mimic.skeletonMesh = source;
        EngineRuntime.Step();
        Assert.Same(source.Skeleton, mimic.myFilter!.Skeleton);

        // Setting the data again, even to the same object, is how the test asks for a rebuild. The
        // mimic must then show the skeleton the source holds now, not a reference kept from the
        // first step.
        source.SkeletonData = pack.SkeletonData;
        EngineRuntime.Step();
        Assert.Same(source.Skeleton, mimic.myFilter!.Skeleton);
    }
}
