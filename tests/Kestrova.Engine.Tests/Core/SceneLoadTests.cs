/*
 * Checks scene loading in its two forms. LoadScene has switched by the time it returns, while
 * LoadSceneAsync builds a stepped scene over several frames and keeps the old one active
 * meanwhile.
 */
namespace Kestrova.Engine.Tests.Core;

public class SceneLoadTests : EngineTest
{
    [Fact]
    public void Loading_a_scene_replaces_objects_but_keeps_persistent_ones()
    {
        SceneManager.Register("A", _ => new SceneObject("fromA"));
        SceneManager.Register("B", _ => new SceneObject("fromB"));
        SceneManager.LoadScene("A");
        var kept = new SceneObject("kept");
        // Made while A is active, so it would go with A without this call.
        SceneObject.DontDestroyOnLoad(kept);

        SceneManager.LoadScene("B");

        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.Null(SceneObject.Find("fromA"));
        Assert.NotNull(SceneObject.Find("fromB"));
        Assert.Same(kept, SceneObject.Find("kept"));
    }

    [Fact]
    public void Stepped_load_reports_progress_and_switches_on_a_later_frame()
    {
        SceneManager.Register("A", _ => new SceneObject("fromA"));
        SceneManager.RegisterStepped("Big", Build);
        SceneManager.LoadScene("A");

        var op = SceneManager.LoadSceneAsync("Big");
        Assert.False(op.IsDone);
        Assert.Equal("A", SceneManager.ActiveSceneName);
        var progress = new List<float>();
        while (!op.IsDone)
        {
            // Read before each step, so the list holds the progress seen while loading.
            progress.Add(op.Progress);
            EngineRuntime.Step();
        }
        Assert.Equal("Big", SceneManager.ActiveSceneName);
        Assert.Equal(1f, op.Progress);
        Assert.True(progress.Count >= 3);
        // Sorting must change nothing, which means progress never falls.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // Just the three parts; the object from A is gone.
        Assert.Equal(3, SceneManager.ActiveScene.Roots.Count);

        static IEnumerable<float> Build(Scene s)
        {
            for (int i = 0; i < 3; i++)
            {
                new SceneObject("part" + i);
                // Reports 1/3, 2/3 and 1, and lets the load pause after each part.
                yield return (i + 1) / 3f;
            }
        }
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        var ex = Assert.Throws<SceneNotFoundException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Equal("Nowhere", ex.SceneName);
    }
}
