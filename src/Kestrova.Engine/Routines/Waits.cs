namespace Kestrova.Engine;

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : IWait
{
    private readonly double until;

    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
        until = GameTime.Time + seconds;
    }

    public float Seconds { get; }

    public bool KeepWaiting => GameTime.Time < until;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    private readonly double until;

    public WaitForSecondsRealtime(float seconds) => until = GameTime.UnscaledTime + seconds;

    public bool KeepWaiting => GameTime.UnscaledTime < until;
}

/// <summary>Resumes on the first frame at which the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>Resumes after the frame has been drawn, before objects destroyed in it go away.</summary>
public sealed class WaitForEndOfFrame
{
}
