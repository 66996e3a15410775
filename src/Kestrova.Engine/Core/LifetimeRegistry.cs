namespace Kestrova.Engine;

/// <summary>
/// The one owner of state that outlives a frame: the scenes, the engine's own systems, singletons, static
/// caches, published defaults and queues register how they are forgotten, once for the process, and every
/// engine shutdown forgets them all. So a new run (the next test, a restarted program) starts clean without
/// a list of resets kept anywhere else, and nothing points into a run that has ended. An owner registers in
/// the static constructor of the type that holds the state, so it is registered before it can hold any.
/// </summary>
public static class LifetimeRegistry
{
    private static readonly Lock Gate = new();
    private static readonly List<Entry> Entries = new();

    private sealed record Entry(string Owner, Type? State, Action Reset, ResetOrder Order);

    /// <summary>
    /// Registers how the static state of <paramref name="state"/> is forgotten. The registration lasts for the
    /// process; registering the same type again replaces its reset.
    /// </summary>
    public static void Register(Type state, Action reset, ResetOrder order = ResetOrder.State)
    {
        ArgumentNullException.ThrowIfNull(state);
        Add(new Entry(NameOf(state), state, reset, order));
    }

    /// <summary>
    /// Registers how the state named <paramref name="owner"/> is forgotten. The registration lasts for the
    /// process; registering the same owner again replaces its reset, so owners may register on every use.
    /// </summary>
    public static void Register(string owner, Action reset, ResetOrder order = ResetOrder.State)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        Add(new Entry(owner, null, reset, order));
    }

    private static void Add(Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Reset);
        lock (Gate)
        {
            var at = Entries.FindIndex(e => e.Owner == entry.Owner);
            if (at >= 0) Entries[at] = entry;
            else Entries.Add(entry);
        }
    }

    /// <summary>The owners registered so far, in registration order.</summary>
    public static IReadOnlyList<string> Owners
    {
        get { lock (Gate) return Entries.Select(e => e.Owner).ToList(); }
    }

    /// <summary>The types whose static state is registered so far.</summary>
    public static IReadOnlyList<Type> StateTypes
    {
        get { lock (Gate) return Entries.Where(e => e.State != null).Select(e => e.State!).ToList(); }
    }

    /// <summary>
    /// Forgets every registered state, by <see cref="ResetOrder"/> and within one order latest registration
    /// first (a cache registered after what it caches goes before it). A reset that fails is logged and does
    /// not keep the others from running.
    /// </summary>
    internal static void ResetAll()
    {
        Entry[] entries;
        lock (Gate) entries = Entries.ToArray();
        foreach (var order in Enum.GetValues<ResetOrder>())
            for (var i = entries.Length - 1; i >= 0; i--)
            {
                if (entries[i].Order != order) continue;
                try
                {
                    entries[i].Reset();
                }
                catch (Exception e)
                {
                    Log.Error($"Resetting {entries[i].Owner} at shutdown failed: {e}");
                }
            }
    }

    private static string NameOf(Type type) => type.IsGenericType
        ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(NameOf))}>"
        : type.FullName ?? type.Name;
}

/// <summary>When a registered reset runs at shutdown, beside the others.</summary>
public enum ResetOrder
{
    /// <summary>The scene objects, destroyed first: their last callbacks still find everything else in place.</summary>
    Scenes,

    /// <summary>The engine's frame machinery: time, input, queues, the UI's and the tweens' systems, the screen.</summary>
    Engine,

    /// <summary>Singletons, caches and published defaults of the layers above the engine.</summary>
    State,

    /// <summary>The run itself, its main thread and its synchronization context: forgotten last.</summary>
    Run,
}
