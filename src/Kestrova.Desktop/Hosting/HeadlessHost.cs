using System.Diagnostics;
using Kestrova.Desktop.Channels;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;

namespace Kestrova.Desktop.Hosting;

/// <summary>The host without a window: a software renderer and a fixed frame step, so runs repeat exactly.</summary>
public sealed class HeadlessHost : AppHost
{
    private readonly SoftwareRenderer renderer;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public HeadlessHost(int width, int height)
    {
        Screen.SetSize(width, height);
        renderer = new SoftwareRenderer(width, height);
        Graphics.Renderer = renderer;
    }

    public override IRenderer Renderer => renderer;

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    public void Step()
    {
        renderer.SetTarget(null);
        renderer.Clear(Color.Black);
        EngineRuntime.Step(EngineRuntime.DefaultFixedDelta);
    }

    /// <summary>Headless every step is the fixed one: there is no display whose time a frame could follow.</summary>
    protected override bool Frame(bool fixedStep)
    {
        Step();
        return true;
    }

    /// <summary>A free-running clock with a channel keeps near real time, as the window's vsync does.</summary>
    protected override void Rest(HostRun run, int frames)
    {
        if (run.Pump == null || run.SteppedClock) return;
        var ahead = frames * EngineRuntime.DefaultFixedDelta * 1000 - clock.Elapsed.TotalMilliseconds;
        if (ahead > 1) Thread.Sleep((int)ahead);
    }

    protected override bool WaitForLine(ChannelPump pump)
    {
        pump.WaitForInput(20);
        return true;
    }

    public override void Screenshot(string path) => FrameCapture.Write(renderer, path);

    public override void Dispose()
    {
        if (ReferenceEquals(Graphics.Renderer, renderer)) Graphics.Renderer = null;
        renderer.Dispose();
    }
}
