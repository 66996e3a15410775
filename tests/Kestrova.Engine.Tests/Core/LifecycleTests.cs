/*
 * Checks the order in which components get their lifecycle calls and what activation, destruction
 * and exceptions do to it. Recorder writes each call to one static list, the tests step frames by
 * hand, and Strip cuts the tags off before the list is compared.
 */
namespace Kestrova.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that recorders on different objects share one order of calls. It therefore
        /// outlives a test and must be cleared.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Tag = "";
        protected override void Awake() => Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
        protected override void Start() => Calls.Add(Tag + ".Start");
        protected override void Update() => Calls.Add(Tag + ".Update");
        protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Whole_lifecycle_runs_in_documented_order()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Both calls happen inside AddComponent, before any frame.
        Assert.Equal(["Awake", "OnEnable"], Strip(Recorder.Calls));

        EngineRuntime.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Strip(Recorder.Calls));

        Recorder.Calls.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(Recorder.Calls); // destruction waits for the end of the frame
        Assert.False(obj.IsDestroyed);
        EngineRuntime.Step();
        // The object still gets a full last frame before it is disabled and destroyed.
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], Strip(Recorder.Calls));
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_when_activated()
    {
        var obj = new SceneObject("a");
        // Inactive before the component is added, so even Awake has to wait.
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        EngineRuntime.Step();
        Assert.Empty(Recorder.Calls);

        obj.SetActive(true);
        EngineRuntime.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Strip(Recorder.Calls));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_new_start()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.AddComponent<Recorder>();
        EngineRuntime.Step();
        Recorder.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The parent's state changes ActiveInHierarchy but leaves the child's own flag alone.
        Assert.True(child.ActiveSelf);
        EngineRuntime.Step();
        parent.SetActive(true);
        EngineRuntime.Step();
        // The step while inactive adds nothing, and coming back brings no second Awake or Start.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], Strip(Recorder.Calls));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var host = new SceneObject("host");
        host.AddComponent<Spawner>();
        EngineRuntime.Step();
        // Spawner adds the recorder in the middle of the frame: it wakes at once but gets no
        // Start, Update or LateUpdate until the next frame.
        Assert.Equal(["Awake", "OnEnable"], Strip(Recorder.Calls));
        EngineRuntime.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Strip(Recorder.Calls));
    }

    private sealed class Spawner : Component
    {
        private bool done;
        protected override void Update()
        {
            // Without this guard a new Recorder would be added on each frame.
            if (done) return;
            done = true;
            SceneObject.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_throwing_component_is_logged_and_does_not_stop_the_others()
    {
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>();
        EngineRuntime.Step();
        // The recorder must still get its Update in the same frame in which the other component
        // throws.
        Assert.Contains("Update", Strip(Recorder.Calls));
        Assert.True(LogSink.Contains("boom", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Touching_a_scene_object_off_the_main_thread_fails_loudly()
    {
        var obj = new SceneObject("a");
        Exception? error = null;
        // Caught on the worker itself, since an unhandled exception on a plain thread would end
        // the process.
        var worker = new Thread(() => error = Record.Exception(() => obj.SetActive(false)));
        worker.Start();
        worker.Join();
        Assert.IsType<WrongThreadException>(error);
        // The call is refused before it changes anything.
        Assert.True(obj.ActiveSelf);
    }

    /// <summary>
    /// Keeps what follows the first dot: ".Awake" and "a.Awake" both become "Awake".
    /// </summary>
    private static List<string> Strip(List<string> calls) => calls.Select(c => c[(c.IndexOf('.') + 1)..]).ToList();
}
