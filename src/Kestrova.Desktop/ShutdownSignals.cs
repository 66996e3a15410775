using System.Runtime.InteropServices;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM ask the frame loop to stop, so the run ends through its usual shutdown (cloud
/// stopped, files closed) with exit 0. A second Ctrl+C while that is under way ends the process at once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>The exit code of a run cut short by a second Ctrl+C, as shells report an interrupt.</summary>
    public const int InterruptedExitCode = 130;

    private readonly PosixSignalRegistration interrupt;
    private readonly PosixSignalRegistration terminate;
    private int interrupts;
    private volatile bool requested;

    public ShutdownSignals()
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnInterrupt);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
    }

    public bool Requested => requested;

    private void OnInterrupt(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Increment(ref interrupts) > 1) Environment.Exit(InterruptedExitCode);
        Request("interrupted");
    }

    private void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        Request("asked to stop");
    }

    private void Request(string why)
    {
        if (requested) return;
        requested = true;
        Log.Info($"Stopping: {why}");
    }

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
    }
}
