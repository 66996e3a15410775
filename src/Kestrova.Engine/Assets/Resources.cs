namespace Kestrova.Engine;

/// <summary>
/// Assets packed with the program, by resource path ("Sound/SFX/click"). Content registers them at start;
/// a scene-object template is registered as a <see cref="SceneObject"/>.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static Resources() => LifetimeRegistry.Register(typeof(Resources), Reset, ResetOrder.Engine);

    public static void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        lock (Gate) Assets[path] = asset;
    }

    public static bool Unregister(string path)
    {
        lock (Gate) return Assets.Remove(path);
    }

    /// <summary>The asset at <paramref name="path"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        lock (Gate) return Assets.TryGetValue(path, out var a) ? a as T : null;
    }

    /// <summary>Looks the asset up on a later frame, as a streamed load would arrive.</summary>
    public static ResourceRequest<T> LoadAsync<T>(string path) where T : class => new(path, GameTime.FrameCount);

    internal static void Reset()
    {
        lock (Gate) Assets.Clear();
    }
}

public sealed class ResourceRequest<T> : IWait where T : class
{
    private readonly string path;
    private readonly int startFrame;
    private T? asset;
    private bool resolved;

    internal ResourceRequest(string path, int startFrame)
    {
        this.path = path;
        this.startFrame = startFrame;
    }

    public bool IsDone => GameTime.FrameCount > startFrame;

    /// <summary>The asset, or null when the path holds none of this kind.</summary>
    public T? Asset
    {
        get
        {
            if (!IsDone) return null;
            if (!resolved) { asset = Resources.Load<T>(path); resolved = true; }
            return asset;
        }
    }

    bool IWait.KeepWaiting => !IsDone;
}
