using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;

namespace Kestrova.Desktop.Hosting;

/// <summary>Runs frames without a window: a software renderer and a fixed frame step, so runs repeat exactly.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SoftwareRenderer renderer;

    public HeadlessHost(int width, int height)
    {
        Screen.SetSize(width, height);
        renderer = new SoftwareRenderer(width, height);
        Graphics.Renderer = renderer;
    }

    public IRenderer Renderer => renderer;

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

    /// <summary>Writes the last drawn frame to a PNG or JPEG file.</summary>
    public void Screenshot(string path) => FrameCapture.Write(renderer, path);

    public void Dispose()
    {
        if (ReferenceEquals(Graphics.Renderer, renderer)) Graphics.Renderer = null;
        renderer.Dispose();
    }
}
