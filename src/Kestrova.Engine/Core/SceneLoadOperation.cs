namespace Kestrova.Engine;

/// <summary>A scene load stepped over frames; routines can yield it to wait for the end.</summary>
public sealed class SceneLoadOperation : IWait
{
    private Action<SceneLoadOperation>? completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 1; reaches 1 when the new scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    public event Action<SceneLoadOperation> Completed
    {
        add { if (IsDone) value(this); else completed += value; }
        remove => completed -= value;
    }

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }

    bool IWait.KeepWaiting => !IsDone;
}
