namespace Kestrova.Engine;

/// <summary>
/// The one owner of state that outlives scenes: singletons, static caches, published defaults and
/// queues register how they are forgotten, once for the process, and every engine shutdown forgets them
/// all. So a new run (the next test, a restarted program) starts clean without a list of resets kept
/// anywhere else, and nothing points into a run that has ended.
/// </summary>
public static class LifetimeRegistry
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Owner, Action Reset)> Entries = new();

    /// <summary>
    /// Registers how the state named <paramref name="owner"/> is forgotten. The registration lasts for the
    /// process; registering the same owner again replaces its reset, so owners may register on every use.
    /// </summary>
    public static void Register(string owner, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            var at = Entries.FindIndex(e => e.Owner == owner);
            if (at >= 0) Entries[at] = (owner, reset);
            else Entries.Add((owner, reset));
        }
    }

    /// <summary>The owners registered so far, in registration order.</summary>
    public static IReadOnlyList<string> Owners
    {
        get { lock (Gate) return Entries.Select(e => e.Owner).ToList(); }
    }

    /// <summary>
    /// Forgets every registered state, latest registration first (a cache registered after what it caches
    /// goes before it). A reset that fails is logged and does not keep the others from running.
    /// </summary>
    internal static void ResetAll()
    {
        (string Owner, Action Reset)[] entries;
        lock (Gate) entries = Entries.ToArray();
        for (var i = entries.Length - 1; i >= 0; i--)
        {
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
}
