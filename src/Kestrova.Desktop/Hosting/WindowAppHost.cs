using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Window;
using EngineKey = Kestrova.Engine.Key;
using WindowKey = Kestrova.Engine.Window.Key;

namespace Kestrova.Desktop.Hosting;

/// <summary>Runs the engine in a real window: its input goes into the frame, the frame goes to the screen.</summary>
public sealed class WindowAppHost : IDisposable
{
    private readonly WindowHost window;

    public WindowAppHost(int width, int height)
    {
        Screen.SetSize(width, height);
        window = new WindowHost(new WindowOptions { LogicalWidth = width, LogicalHeight = height });
        Graphics.Renderer = window.Renderer;
    }

    /// <summary>Runs until the window closes, or for <paramref name="frames"/> frames when given.</summary>
    public int Run(int? frames, string? screenshotPath, FrameHooks? hooks = null)
    {
        int done = 0;
        window.Run(frame =>
        {
            if (hooks?.Before != null && !hooks.Before()) return false;
            FeedInput(frame.Input);
            frame.Renderer.Clear(Color.Black);
            // A fixed step keeps windowed runs that count frames (screenshots, tests) as repeatable as headless ones.
            EngineRuntime.Step(frames != null ? EngineRuntime.DefaultFixedDelta : Math.Clamp(frame.DeltaSeconds, 0f, 0.1f));
            done++;
            hooks?.After?.Invoke();
            return frames == null || done < frames;
        });
        if (screenshotPath != null) Screenshot(screenshotPath);
        return 0;
    }

    /// <summary>Writes the last shown frame to a PNG file.</summary>
    public void Screenshot(string path) => FrameCapture.Save(path, window.CaptureFramePng());

    private static void FeedInput(FrameInput input)
    {
        foreach (var k in input.Keys)
        {
            var key = MapKey(k.Key);
            if (key == EngineKey.None) continue;
            if (k.Action == KeyAction.Pressed) Input.InjectKey(key, true);
            else if (k.Action == KeyAction.Released) Input.InjectKey(key, false);
        }
        foreach (var c in input.Text) Input.InjectCharacter(c);
        WindowPointerBridge.Feed(input);
    }

    internal static EngineKey MapKey(WindowKey key) => key switch
    {
        >= WindowKey.D0 and <= WindowKey.D9 => EngineKey.Digit0 + (key - WindowKey.D0),
        _ => Enum.TryParse<EngineKey>(key.ToString(), out var k) ? k : EngineKey.None,
    };

    public void Dispose()
    {
        if (ReferenceEquals(Graphics.Renderer, window.Renderer)) Graphics.Renderer = null;
        window.Dispose();
    }
}

/// <summary>Work the program does around each window frame; Before returning false ends the run.</summary>
public sealed class FrameHooks
{
    public Func<bool>? Before { get; init; }
    public Action? After { get; init; }
}
