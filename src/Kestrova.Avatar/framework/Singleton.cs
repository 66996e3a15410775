using Kestrova.Engine;

/// <summary>A process-wide plain singleton, made on first use. It lives as long as the engine runs.</summary>
public class Singleton<T> where T : new()
{
    protected static T? instance;

    public static T GetInstance()
    {
        if (instance == null)
        {
            instance = new T();
            SingletonLifetime.Track(() => instance = default);
        }
        return instance;
    }
}

/// <summary>
/// Plain singletons hold state for the whole run; when the engine shuts down (a test ends, the program
/// quits) they are forgotten so that the next run starts clean.
/// </summary>
internal static class SingletonLifetime
{
    private static readonly List<Action> Resets = new();
    private static bool hooked;

    public static void Track(Action reset)
    {
        Resets.Add(reset);
        if (hooked) return;
        hooked = true;
        EngineRuntime.ShutdownRequested += ResetAll;
    }

    private static void ResetAll()
    {
        foreach (var r in Resets.ToArray()) r();
        Resets.Clear();
        hooked = false;
    }
}
