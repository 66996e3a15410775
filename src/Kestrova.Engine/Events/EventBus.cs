namespace Kestrova.Engine;

/// <summary>
/// Process-wide typed events. Sending calls every handler registered for the type at that moment,
/// synchronously, on the sender's thread, in registration order. Nothing is queued or replayed.
/// </summary>
public static class EventBus
{
    private static readonly Dictionary<Type, IHandlerList> Lists = new();
    private static readonly object Gate = new();

    static EventBus() => LifetimeRegistry.Register(typeof(EventBus), Reset, ResetOrder.Engine);

    public static EventBinding Register<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = ListFor<T>(create: true)!;
        var binding = new EventBinding(() => list.Remove(handler));
        list.Add(handler);
        return binding;
    }

    /// <summary>Registers a handler that ignores the payload.</summary>
    public static EventBinding Register<T>(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Register<T>(_ => handler());
    }

    public static void Send<T>(T ev)
    {
        var list = ListFor<T>(create: false);
        if (list == null) return;
        foreach (var h in list.Snapshot) h(ev);
    }

    /// <summary>Sends an empty record of <typeparamref name="T"/>.</summary>
    public static void Send<T>() where T : new() => Send(new T());

    public static int HandlerCount<T>() => ListFor<T>(create: false)?.Snapshot.Length ?? 0;

    private static HandlerList<T>? ListFor<T>(bool create)
    {
        lock (Gate)
        {
            if (Lists.TryGetValue(typeof(T), out var l)) return (HandlerList<T>)l;
            if (!create) return null;
            var list = new HandlerList<T>();
            Lists[typeof(T)] = list;
            return list;
        }
    }

    internal static void Reset()
    {
        lock (Gate) Lists.Clear();
    }

    private interface IHandlerList
    {
    }

    private sealed class HandlerList<T> : IHandlerList
    {
        private Action<T>[] handlers = [];

        // Copy-on-write: senders on any thread read a stable array without taking a lock.
        public Action<T>[] Snapshot => Volatile.Read(ref handlers);

        public void Add(Action<T> h)
        {
            lock (this) handlers = [.. handlers, h];
        }

        public void Remove(Action<T> h)
        {
            lock (this)
            {
                int i = Array.IndexOf(handlers, h);
                if (i < 0) return;
                var copy = new List<Action<T>>(handlers);
                copy.RemoveAt(i);
                handlers = copy.ToArray();
            }
        }
    }
}

/// <summary>A registration on the <see cref="EventBus"/>; disposing it removes the handler.</summary>
public sealed class EventBinding : IDisposable
{
    private Action? unregister;

    internal EventBinding(Action unregister) => this.unregister = unregister;

    public bool IsRegistered => unregister != null;

    /// <summary>Removes the handler when <paramref name="owner"/> is destroyed.</summary>
    public EventBinding BindTo(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.OnDestroyed(Dispose);
        return this;
    }

    public EventBinding BindTo(Component owner) => BindTo(owner.SceneObject);

    public void Dispose() => Interlocked.Exchange(ref unregister, null)?.Invoke();
}
