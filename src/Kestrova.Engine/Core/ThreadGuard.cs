namespace Kestrova.Engine;

/// <summary>
/// Scene objects belong to the main thread. Touching one from a worker is a bug that would otherwise show
/// up as rare, unreproducible corruption, so it fails loudly at the call instead.
/// </summary>
public static class ThreadGuard
{
    private static int mainThreadId = -1;

    public static int MainThreadId => mainThreadId;

    public static bool IsMainThread => mainThreadId == -1 || Environment.CurrentManagedThreadId == mainThreadId;

    internal static void SetMainThread(int threadId) => mainThreadId = threadId;

    public static void AssertMainThread(string what)
    {
        if (mainThreadId != -1 && Environment.CurrentManagedThreadId != mainThreadId)
            throw new WrongThreadException($"{what} was touched off the main thread (thread {Environment.CurrentManagedThreadId}); hand the work to the " +
                "main-thread dispatcher");
    }
}

public sealed class WrongThreadException(string message) : InvalidOperationException(message);
