namespace Kestrova.Cloud.Assets;

/// <summary>
/// The app's word that its cloud is set up. Storage-backed providers wait for it before their first
/// fetch, so a load started early waits instead of failing for want of a signed-in app. The word is
/// either given with <see cref="MarkFinished"/> or read from the app's own flag.
/// </summary>
public sealed class CloudSetupGate
{
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<bool>? flag;

    public CloudSetupGate()
    {
    }

    /// <param name="flag">The app's flag that says its cloud setup is finished; once it reads true the gate stays open.</param>
    public CloudSetupGate(Func<bool> flag)
    {
        this.flag = flag ?? throw new ArgumentNullException(nameof(flag));
    }

    public bool IsFinished
    {
        get
        {
            if (finished.Task.IsCompleted) return true;
            if (flag?.Invoke() != true) return false;
            finished.TrySetResult();
            return true;
        }
    }

    /// <summary>Opens the gate for good; later calls change nothing.</summary>
    public void MarkFinished() => finished.TrySetResult();

    public async Task WhenFinishedAsync(CancellationToken ct = default)
    {
        while (!IsFinished)
        {
            if (flag is null) await finished.Task.WaitAsync(ct).ConfigureAwait(false);
            else await Task.WhenAny(finished.Task, Task.Delay(PollInterval, ct)).ConfigureAwait(false);
            ct.ThrowIfCancellationRequested();
        }
    }
}
