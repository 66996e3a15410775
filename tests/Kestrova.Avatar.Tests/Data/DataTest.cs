using Kestrova.Cloud;
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Data;

/// <summary>
/// A data test on the engine's main thread: background work is awaited by stepping frames, as the
/// running program would, and the data store and host context start empty.
/// </summary>
public abstract class DataTest : EngineTest
{
    protected static FirestoreDataManager Store => FirestoreDataManager.Instance;

    /// <summary>Makes <paramref name="app"/> the host's app, as the desktop host does after its sign-in.</summary>
    protected static void UseApp(CloudApp? app)
    {
        CloudApp.SetDefaultInstance(app);
        TransferDataManager.GetInstance().userID = app?.Auth.CurrentUser?.Uid ?? "";
    }

    /// <summary>The task's result, stepping frames until it has one.</summary>
    protected static T Await<T>(Task<T> task)
    {
        Assert.True(StepUntil(() => task.IsCompleted, 60000), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Counts the events of type <typeparamref name="TEvent"/> sent from now on.</summary>
    protected static Func<int> CountEvents<TEvent>()
    {
        var count = 0;
        EventBus.Register<TEvent>(_ => Interlocked.Increment(ref count));
        return () => Volatile.Read(ref count);
    }
}
