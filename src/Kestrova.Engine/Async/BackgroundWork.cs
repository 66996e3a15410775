namespace Kestrova.Engine;

/// <summary>
/// Work that runs on while nobody awaits it. Its failure must still be seen: it is written to the error
/// log once, here, and handed to the flow that started it so that the user hears of it (a prompt, not a
/// loading panel forever). A task failure that nobody observed at all is logged when the collector finds it.
/// </summary>
public static class BackgroundWork
{
    private static int watching;

    /// <summary>
    /// Lets <paramref name="task"/> run on. If it fails, the error log gets <paramref name="failureLog"/>
    /// followed by the error's message, and then <paramref name="onFailure"/> (on a worker thread) gets the
    /// error: the place for the flow's failure event. A cancelled task is not a failure.
    /// </summary>
    public static void Forget(this Task task, string failureLog, Action<Exception>? onFailure = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(failureLog);
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(t => Report(t, failureLog, onFailure), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private static void Report(Task failed, string failureLog, Action<Exception>? onFailure)
    {
        var error = failed.Exception!.InnerExceptions.Count == 1 ? failed.Exception.InnerException! : failed.Exception;
        Log.Error(failureLog + error.Message);
        if (onFailure == null) return;
        try
        {
            onFailure(error);
        }
        catch (Exception e)
        {
            Log.Error("Reporting a failed background task failed too: " + e);
        }
    }

    /// <summary>From now on, a task failure nobody observed is logged rather than lost. Once per process.</summary>
    internal static void WatchUnobserved()
    {
        if (Interlocked.Exchange(ref watching, 1) != 0) return;
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error("A background task failed and nobody looked at it: " + e.Exception.GetBaseException());
            e.SetObserved();
        };
    }
}
