using Kestrova.Desktop.Channels;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.Window;
using EngineKey = Kestrova.Engine.Key;
using WindowKey = Kestrova.Engine.Window.Key;

namespace Kestrova.Desktop.Hosting;

/// <summary>The host in a real window: its input goes into the frame, the frame goes to the screen.</summary>
public sealed class WindowAppHost : AppHost
{
    private readonly WindowHost window;

    /// <param name="followShape">the frame takes the window's shape when resized; else the window letterboxes the given shape</param>
    public WindowAppHost(int width, int height, bool followShape = true)
    {
        Screen.SetSize(width, height);
        window = new WindowHost(new WindowOptions
        {
            LogicalWidth = width,
            LogicalHeight = height,
            // The scenes' smallest size, unless the window was asked to open smaller: below it they letterbox.
            MinimumWidth = Math.Min(width, SceneStyle.MinimumScreenWidth),
            MinimumHeight = Math.Min(height, SceneStyle.MinimumScreenHeight),
            IconRgba = WindowIcon.Rgba(),
            IconSize = WindowIcon.Size,
            DrawAtWindowSize = true,
            FollowWindowShape = followShape,
        });
        Graphics.Renderer = window.Renderer;
    }

    /// <summary>How long an unchanging screen goes undrawn at most: timers and late work still get their frame.</summary>
    public static readonly TimeSpan IdleRedraw = TimeSpan.FromSeconds(1);

    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private TimeSpan lastStep;
    private int unchanged;
    private bool acted = true, waited, wasFocused = true;

    public override IRenderer Renderer => window.Renderer;

    protected override bool Frame(bool fixedStep) => window.RunFrame(frame =>
    {
        // The window back in front after another one: whatever the person did there may change what is shown.
        bool focused = window.IsFocused;
        if (focused && !wasFocused) HostBridge.NotifyResumed();
        wasFocused = focused;
        acted = FeedInput(frame.Input);
        frame.Renderer.Clear(Color.Black);
        var now = clock.Elapsed;
        // After an idle wait the step covers the wait, so timers keep to the wall clock.
        var delta = (float)Math.Clamp((now - lastStep).TotalSeconds, 0, waited ? IdleRedraw.TotalSeconds + 0.1 : 0.1);
        lastStep = now;
        EngineRuntime.Step(fixedStep ? EngineRuntime.DefaultFixedDelta : delta);
        return true;
    });

    /// <summary>Vsync paces the frames; a screen unchanged for two frames waits for input, channel lines or background work.</summary>
    protected override void Rest(HostRun run, int frames)
    {
        unchanged = window.LastFrameUnchanged && !acted ? unchanged + 1 : 0;
        waited = run.Frames == null && unchanged >= 2;
        if (waited)
            window.WaitForInput(IdleRedraw, () => run.Pump is { Idle: false } || MainThreadContext.Instance?.PendingCount > 0);
    }

    /// <summary>The window keeps answering its window manager while no frame runs, and a close ends the run.</summary>
    protected override bool WaitForLine(ChannelPump pump)
    {
        pump.WaitForInput(StepWaitMilliseconds);
        window.PollEvents();
        return !window.CloseRequested;
    }

    private const int StepWaitMilliseconds = 8;

    /// <summary>Resizes the window as a person would; the frame takes its shape from the next frame on.</summary>
    public void Resize(int width, int height) => window.Resize(width, height);

    public (int Width, int Height) WindowSize => window.Size;

    /// <summary>Writes the last shown frame to a PNG file.</summary>
    public override void Screenshot(string path) => FrameCapture.Save(path, window.CaptureFramePng());

    /// <summary>Hands the frame's input to the engine; true when the person did anything.</summary>
    private static bool FeedInput(FrameInput input)
    {
        foreach (var k in input.Keys)
        {
            var key = MapKey(k.Key);
            if (key == EngineKey.None) continue;
            if (k.Action == KeyAction.Pressed) Input.InjectKey(key, true);
            else if (k.Action == KeyAction.Repeated) Input.InjectKeyRepeat(key);
            else if (k.Action == KeyAction.Released) Input.InjectKey(key, false);
        }
        foreach (var c in input.Text) Input.InjectCharacter(c);
        bool moved = WindowPointerBridge.Feed(input);
        return moved || input.Keys.Count > 0 || input.Text.Length > 0 || input.Buttons.Count > 0 || input.Wheel != 0;
    }

    internal static EngineKey MapKey(WindowKey key) => key switch
    {
        >= WindowKey.D0 and <= WindowKey.D9 => EngineKey.Digit0 + (key - WindowKey.D0),
        WindowKey.LeftShift or WindowKey.RightShift => EngineKey.Shift,
        WindowKey.LeftControl or WindowKey.RightControl => EngineKey.Control,
        _ => Enum.TryParse<EngineKey>(key.ToString(), out var k) ? k : EngineKey.None,
    };

    public override void Dispose()
    {
        if (ReferenceEquals(Graphics.Renderer, window.Renderer)) Graphics.Renderer = null;
        window.Dispose();
    }
}
