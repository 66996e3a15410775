using Kestrova.Desktop.Channels;
using Kestrova.Engine.Rendering;

namespace Kestrova.Desktop.Hosting;

/// <summary>
/// Where a frame of the program runs. The loop is written once here: the channel's jobs around each frame,
/// the stepped clock that moves only for a job, counting frames towards a limit, the preview's settling and the
/// last screenshot. The window and headless hosts are its two variants and differ only in what a frame does
/// with input and the picture and in how they wait between frames.
/// </summary>
public abstract class AppHost : IDisposable
{
    public abstract IRenderer Renderer { get; }

    /// <summary>Writes the last shown frame to a PNG or JPEG file.</summary>
    public abstract void Screenshot(string path);

    /// <summary>Runs frames until the run is stopped, the channel's peer is done, the limit is reached or the host ends.</summary>
    public int Run(HostRun run)
    {
        var pump = run.Pump;
        int frames = 0;
        while (!run.Stopping())
        {
            if (pump != null)
            {
                pump.BeforeFrame();
                if (run.Stopping() || pump.Finished) break;
                // A stepped clock moves only for a job that asked for frames; a line that arrived just now
                // is taken by the next BeforeFrame, not run into a frame of its own.
                if (run.SteppedClock && !pump.HasJob)
                {
                    if (!WaitForLine(pump)) break;
                    continue;
                }
            }
            if (!Frame(fixedStep: run.Frames != null || run.SteppedClock)) break;
            // The preview's outfits download in wall-clock time: a run counting frames by itself counts from
            // the first one dressed (a driver waits for the caption instead).
            if (pump == null && !run.Settled())
            {
                Thread.Sleep(1);
                continue;
            }
            frames++;
            pump?.AfterFrame();
            if (run.Frames is int limit && frames >= limit) break;
            Rest(run, frames);
        }
        if (run.ScreenshotPath != null) Screenshot(run.ScreenshotPath);
        return 0;
    }

    /// <summary>
    /// One frame: the host's input into the engine, a step of the clock, the picture shown. A fixed step (a run
    /// that counts frames or a stepped clock) keeps runs repeatable. False when the host itself ends the run.
    /// </summary>
    protected abstract bool Frame(bool fixedStep);

    /// <summary>Between two counted frames: keeps the frames to their pace, or waits while nothing changes.</summary>
    protected abstract void Rest(HostRun run, int frames);

    /// <summary>With a stepped clock and no job: waits a little for a line; false when the host ended meanwhile.</summary>
    protected abstract bool WaitForLine(ChannelPump pump);

    public abstract void Dispose();
}

/// <summary>What a run of the host loop is asked to do.</summary>
public sealed class HostRun
{
    /// <summary>The channel whose jobs run around the frames; null without one.</summary>
    public ChannelPump? Pump { get; init; }

    /// <summary>Frames run only while a channel job asks for them.</summary>
    public bool SteppedClock { get; init; }

    /// <summary>The run ends after this many counted frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Where the last frame is written when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>True once the run is to end (a quit command, a signal).</summary>
    public Func<bool> Stopping { get; init; } = () => false;

    /// <summary>Without a channel, frames count only once this holds.</summary>
    public Func<bool> Settled { get; init; } = () => true;
}
