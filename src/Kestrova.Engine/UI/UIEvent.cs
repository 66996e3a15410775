namespace Kestrova.Engine.UI;

/// <summary>
/// A list of listeners a control calls when something happens to it. A listener that throws is logged and
/// the others still run, so one broken panel cannot swallow a press meant for another. Copies of a control
/// made with <see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/> start with no listeners.
/// </summary>
public sealed class UIEvent : ICopyOnInstantiate
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    object ICopyOnInstantiate.CopyForInstance() => new UIEvent();
}

/// <summary>A <see cref="UIEvent"/> that carries a value (a toggle's state, a slider's value, a text).</summary>
public sealed class UIEvent<T> : ICopyOnInstantiate
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    object ICopyOnInstantiate.CopyForInstance() => new UIEvent<T>();
}
