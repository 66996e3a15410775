/*
 * Tests scene changes through ScenesMgr, both stepwise and immediate, and the lifetime of its
 * singleton. The constructor registers a plain scene and a stepped one and starts in the plain
 * one, so each test begins in "Start".
 */
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Framework;

public class SceneSwitchTests : EngineTest
{
    public SceneSwitchTests()
    {
        SceneManager.Register("Start", _ => new SceneObject("start"));
        SceneManager.RegisterStepped("Next", Build);
        SceneManager.LoadScene("Start");

        // Builds the scene in two parts, yielding 0.5 and then 1 as progress, so a stepwise load
        // cannot finish within the call that begins it.
        static IEnumerable<float> Build(Scene s)
        {
            new SceneObject("a");
            yield return 0.5f;
            new SceneObject("b");
            yield return 1f;
        }
    }

    [Fact]
    public void LastScene_changes_only_when_the_switch_completes()
    {
        var progress = new List<float>();
        EventCenter.GetInstance().AddEventListener<float>("Progress Bar Update", progress.Add);
        var mgr = ScenesMgr.GetInstance();
        Assert.Equal("", mgr.LastScene);

        // Read before the load starts, because the active scene name has changed by the time the
        // callback runs.
        var leaving = SceneManager.ActiveSceneName;
        mgr.LoadSceneAsyn("Next", () => mgr.LastScene = leaving);
        EngineRuntime.Step();
        // One step is too few to finish, so the callback must not have run yet.
        Assert.Equal("", mgr.LastScene);

        Assert.True(EngineRuntime.RunUntil(() => mgr.LastScene != "", 20));
        Assert.Equal("Start", mgr.LastScene);
        Assert.Equal("Next", SceneManager.ActiveSceneName);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void ScenesMgr_survives_loads_and_comes_back_fresh_after_its_object_is_destroyed()
    {
        var mgr = ScenesMgr.GetInstance();
        mgr.LastScene = "Somewhere";
        SceneManager.LoadScene("Start");
        Assert.Same(mgr, ScenesMgr.GetInstance());

        SceneObject.Destroy(mgr.SceneObject);
        // Destroy takes effect with the step, so the singleton is fetched again after it. The new
        // one has lost "Somewhere".
        EngineRuntime.Step();
        var again = ScenesMgr.GetInstance();
        Assert.NotSame(mgr, again);
        Assert.Equal("", again.LastScene);
        Assert.Equal("ScenesMgr", again.SceneObject.Name);
    }

    /// <summary>
    /// No step is run: even a scene registered in steps is complete, and the callback done, when
    /// LoadScene returns.
    /// </summary>
    [Fact]
    public void Immediate_load_calls_back_after_the_switch()
    {
        string? seen = null;
        ScenesMgr.GetInstance().LoadScene("Next", () => seen = SceneManager.ActiveSceneName);
        Assert.Equal("Next", seen);
    }
}
