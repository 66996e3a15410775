/// <summary>Base of the scene controllers; the instance is always the controller of the scene now loaded.</summary>
public class MainController : SingletonMono<MainController>
{
    private int loadingProgress;

    /// <summary>Loading progress of the current scene, 0 to 100, where 100 means ready.</summary>
    public int LoadingProgress
    {
        get => Volatile.Read(ref loadingProgress);
        set => Volatile.Write(ref loadingProgress, Math.Clamp(value, 0, 100));
    }

    /// <summary>
    /// Adds a stage's share to the progress in one step: stages end on the main thread and on workers at
    /// once, and a read-then-write of the two would lose one of them, leaving the scene short of 100 for good.
    /// </summary>
    public void AddLoadingProgress(int step)
    {
        int seen, next;
        do
        {
            seen = Volatile.Read(ref loadingProgress);
            next = Math.Clamp(seen + step, 0, 100);
        }
        while (Interlocked.CompareExchange(ref loadingProgress, next, seen) != seen);
    }
}
