using System.Collections;

namespace Kestrova.Engine;

/// <summary>
/// Scenes are built by code: a scene name maps to a builder that makes its objects. Loading a scene destroys
/// the objects of the current one (persistent objects stay) and runs the builder of the new one.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<Scene, IEnumerable<float>?>> Builders = new();
    private static Scene? active;
    private static Scene? persistent;
    private static readonly List<SceneLoadOperation> Pending = new();

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/>; caches of pictures and the like listen to it.</summary>
    public static event Action? UnloadUnusedAssetsRequested;

    // Every object of the run is destroyed before any other state is forgotten.
    static SceneManager() => LifetimeRegistry.Register(typeof(SceneManager), Reset, ResetOrder.Scenes);

    public static Scene ActiveScene => active ??= new Scene("", persistent: false) { IsLoaded = true };

    public static string ActiveSceneName => ActiveScene.Name;

    internal static Scene PersistentScene => persistent ??= new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };

    internal static Scene SceneForNewObjects() => ActiveScene;

    /// <summary>Scenes whose builder is registered.</summary>
    public static IReadOnlyCollection<string> SceneNames => Builders.Keys;

    public static bool HasScene(string name) => Builders.ContainsKey(name);

    /// <summary>Registers a scene built in one go.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = scene => { build(scene); return null; };
    }

    /// <summary>
    /// Registers a scene built in steps: each yielded figure (0..1) is the progress of a stepped load,
    /// and each step runs on its own frame.
    /// </summary>
    public static void RegisterStepped(string name, Func<Scene, IEnumerable<float>> build) => Builders[name] = build;

    /// <summary>Replaces the current scene now.</summary>
    public static void LoadScene(string name)
    {
        ThreadGuard.AssertMainThread("LoadScene");
        var builder = BuilderFor(name);
        var scene = BeginScene(name);
        var steps = builder(scene);
        if (steps != null) foreach (var _ in steps) { }
        EndScene(scene);
    }

    /// <summary>
    /// Starts a stepped load. The current scene stays until the last step; its progress is readable from the
    /// operation, which completes on the frame the new scene becomes active.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        ThreadGuard.AssertMainThread("LoadSceneAsync");
        var builder = BuilderFor(name);
        var op = new SceneLoadOperation(name);
        Pending.Add(op);
        FrameLoop.Scheduler.Start(new Routine(null, Run(op, builder)));
        return op;
    }

    private static IEnumerator Run(SceneLoadOperation op, Func<Scene, IEnumerable<float>?> builder)
    {
        // One frame of "loading" before the switch, so callers see the operation pending at least once.
        op.Progress = 0.1f;
        yield return null;
        var scene = BeginScene(op.SceneName);
        var steps = builder(scene);
        if (steps != null)
            foreach (var p in steps)
            {
                op.Progress = Math.Clamp(0.1f + 0.8f * p, op.Progress, 0.9f);
                yield return null;
            }
        op.Progress = 0.9f;
        EndScene(scene);
        Pending.Remove(op);
        op.Finish();
    }

    private static Func<Scene, IEnumerable<float>?> BuilderFor(string name) =>
        Builders.TryGetValue(name, out var b) ? b : throw new SceneNotFoundException(name);

    private static Scene BeginScene(string name)
    {
        var old = active;
        if (old != null)
        {
            foreach (var root in old.RootList.ToArray()) SceneObject.DestroyImmediate(root);
            old.IsLoaded = false;
        }
        active = new Scene(name);
        return active;
    }

    private static void EndScene(Scene scene)
    {
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Asks every asset cache to drop what nothing uses; completes at once.</summary>
    public static void UnloadUnusedAssets()
    {
        ThreadGuard.AssertMainThread("UnloadUnusedAssets");
        UnloadUnusedAssetsRequested?.Invoke();
    }

    internal static IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in ActiveScene.RootList.ToArray()) yield return r;
        if (persistent != null)
            foreach (var r in persistent.RootList.ToArray()) yield return r;
    }

    internal static void Reset()
    {
        foreach (var r in AllRoots().ToArray()) SceneObject.DestroyImmediate(r);
        Builders.Clear();
        Pending.Clear();
        active = null;
        persistent = null;
        SceneLoaded = null;
        UnloadUnusedAssetsRequested = null;
    }
}

public sealed class SceneNotFoundException(string name)
    : InvalidOperationException($"no scene named \"{name}\" is registered")
{
    public string SceneName { get; } = name;
}
