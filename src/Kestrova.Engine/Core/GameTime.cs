namespace Kestrova.Engine;

/// <summary>Frame time as the components see it. Scaled time stops when <see cref="TimeScale"/> is 0.</summary>
public static class GameTime
{
    private static float timeScale = 1f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static double Time { get; private set; }
    public static double UnscaledTime { get; private set; }
    /// <summary>Frames begun so far: 0 before the first frame, 1 during it.</summary>
    public static int FrameCount { get; private set; }

    static GameTime() => LifetimeRegistry.Register(typeof(GameTime), Reset, ResetOrder.Engine);

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = value;
        }
    }

    internal static void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        Time = UnscaledTime = 0;
        FrameCount = 0;
    }
}
