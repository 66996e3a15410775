/*
 * Tests the object pool, the resource loader and the sound effect player. All three hand over
 * their result through a callback, so the tests run a few frames after a request that has to load
 * something and then inspect what was received.
 */
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Framework;

public class PoolAndResourceTests : EngineTest
{
    [Fact]
    public void Pool_reuses_pushed_objects_and_loads_a_new_copy_when_empty()
    {
        var template = new SceneObject("BulletTemplate");
        template.SetActive(false);
        Resources.Register("Prefabs/Bullet", template);
        var pool = PoolMgr.GetInstance();

        SceneObject? first = null;
        pool.GetObj("Prefabs/Bullet", o => first = o);
        EngineRuntime.RunFrames(2);
        Assert.NotNull(first);
        Assert.Equal("Prefabs/Bullet", first!.Name);
        Assert.NotSame(template, first);

        // A pushed object is switched off and parked two levels below the object named Pool.
        pool.PushObj("Prefabs/Bullet", first);
        Assert.False(first.ActiveSelf);
        Assert.Equal("Pool", first.Parent!.Parent!.Name);

        SceneObject? again = null;
        // No frames run before the check, because a pooled object is handed over during the call
        // itself. It comes back active and without a parent.
        pool.GetObj("Prefabs/Bullet", o => again = o);
        Assert.Same(first, again);
        Assert.True(again!.ActiveSelf);
        Assert.Null(again.Parent);
    }

    [Fact]
    public void Missing_resource_gives_null_to_the_callback()
    {
        bool called = false;
        // Starts as a real object so that the final null must have come from the callback.
        SceneObject? got = new SceneObject("placeholder");
        ResMgr.GetInstance().LoadAsync<SceneObject>("Nope/Nothing", o => { called = true; got = o; });
        EngineRuntime.RunFrames(2);
        Assert.True(called);
        Assert.Null(got);
    }

    [Fact]
    public void Finished_sound_effects_are_tidied_up()
    {
        Resources.Register("Sound/SFX/click", new AudioClip("click", 0.1f));
        var music = MusicMgr.GetInstance();
        AudioSource? source = null;
        music.PlaySFX("click", false, s => source = s);
        EngineRuntime.RunFrames(2);
        Assert.NotNull(source);
        Assert.Single(music.SoundSources);
        music.ChangeSoundVolume(0.3f);
        Assert.Equal(0.3f, source!.Volume);
        // Ten frames outlast the 0.1 second clip, after which its source must have left the list.
        EngineRuntime.RunFrames(10);
        Assert.Empty(music.SoundSources);
    }
}
