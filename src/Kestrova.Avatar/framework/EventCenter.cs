/*
 * Keeps one entry per event name, holding a combined delegate of its listeners. The first listener
 * added fixes whether the name carries a payload and of which type; adding another kind logs a
 * warning, while removing or triggering with another kind does nothing. An entry stays after its
 * last listener leaves, so the name keeps its kind until Clear.
 */
using Kestrova.Engine;

public interface IEventInfo
{
}

public class EventInfo : IEventInfo
{
    /// <summary>
    /// Becomes null when the last listener is removed, hence the null check on invoking.
    /// </summary>
    public Action? actions;

    public EventInfo(Action action) => actions += action;
}

public class EventInfo<T> : IEventInfo
{
    public Action<T>? actions;

    public EventInfo(Action<T> action) => actions += action;
}

/// <summary>Events by name, with or without one payload. One payload kind per name.</summary>
public class EventCenter : Singleton<EventCenter>
{
    private readonly Dictionary<string, IEventInfo> eventDic = new();

    public void AddEventListener(string name, Action action)
    {
        if (!eventDic.TryGetValue(name, out var info)) { eventDic[name] = new EventInfo(action); return; }
        if (info is EventInfo plain) plain.actions += action;
        else Log.Warning($"EventCenter: \"{name}\" carries a payload; listener without one ignored");
    }

    public void AddEventListener<T>(string name, Action<T> action)
    {
        if (!eventDic.TryGetValue(name, out var info)) { eventDic[name] = new EventInfo<T>(action); return; }
        if (info is EventInfo<T> typed) typed.actions += action;
        else Log.Warning($"EventCenter: \"{name}\" carries another payload kind; listener ignored");
    }

    public void RemoveEventListener(string name, Action action)
    {
        if (eventDic.TryGetValue(name, out var info) && info is EventInfo plain) plain.actions -= action;
    }

    public void RemoveEventListener<T>(string name, Action<T> action)
    {
        if (eventDic.TryGetValue(name, out var info) && info is EventInfo<T> typed) typed.actions -= action;
    }

    public void EventTrigger(string name)
    {
        if (eventDic.TryGetValue(name, out var info) && info is EventInfo plain) plain.actions?.Invoke();
    }

    public void EventTrigger<T>(string name, T info)
    {
        // T must match the listeners' type exactly: a trigger with a Key reaches Action<Key>
        // listeners but not Action<object> ones.
        if (eventDic.TryGetValue(name, out var entry) && entry is EventInfo<T> typed) typed.actions?.Invoke(info);
    }

    public void Clear() => eventDic.Clear();
}
