using System.Numerics;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using RL = Raylib_cs;

namespace Kestrova.Engine.Window;

/// <summary>
/// The native window: a GL context, a logical frame drawn offscreen at a fixed size and shown scaled to fit
/// with black bars, and input converted to logical pixels. Only the close button ends the loop by itself;
/// Escape is an ordinary key for the app. One window per process (Raylib keeps global state); create,
/// run and dispose it on the same thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static int openCount;
    private readonly InputReader input = new();
    private bool disposed;

    public WindowHost(WindowOptions? options = null)
    {
        Options = options ??= new WindowOptions();
        if (options.LogicalWidth <= 0 || options.LogicalHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"logical size {options.LogicalWidth}x{options.LogicalHeight} must be positive");
        if (Interlocked.Exchange(ref openCount, 1) == 1) throw new InvalidOperationException("a window is already open in this process");

        try
        {
            var flags = (RL.ConfigFlags)0;
            if (options.Resizable) flags |= RL.ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= RL.ConfigFlags.VSyncHint;
            if (options.Hidden) flags |= RL.ConfigFlags.HiddenWindow;
            SoftwareGlThreads.Limit(options.WindowWidth ?? options.LogicalWidth, options.WindowHeight ?? options.LogicalHeight);
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            RL.Raylib.SetConfigFlags(flags);
            RL.Raylib.InitWindow(options.WindowWidth ?? options.LogicalWidth, options.WindowHeight ?? options.LogicalHeight, options.Title);
            if (!RL.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
            KeepOnlyFlags(flags);
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            if (options.IconRgba is { } icon) SetIcon(icon, options.IconSize);
            RL.Raylib.SetTargetFPS(options.TargetFps);
            RL.Raylib.SetWindowMinSize(System.Math.Max(1, options.MinimumWidth ?? options.LogicalWidth / 4),
                System.Math.Max(1, options.MinimumHeight ?? options.LogicalHeight / 4));
            Renderer = new RaylibRenderer(options.LogicalWidth, options.LogicalHeight);
        }
        catch
        {
            if (RL.Raylib.IsWindowReady()) RL.Raylib.CloseWindow();
            Volatile.Write(ref openCount, 0);
            throw;
        }
    }

    private static readonly RL.ConfigFlags[] OptionFlags =
        [RL.ConfigFlags.ResizableWindow, RL.ConfigFlags.VSyncHint, RL.ConfigFlags.HiddenWindow];

    /// <summary>
    /// Raylib adds the flags of every window a process opened to the next one's, so a window opened after a
    /// hidden one would be hidden too: each flag ends as this window's options say.
    /// </summary>
    private static void KeepOnlyFlags(RL.ConfigFlags wanted)
    {
        foreach (var flag in OptionFlags)
        {
            if ((wanted & flag) == 0 && RL.Raylib.IsWindowState(flag)) RL.Raylib.ClearWindowState(flag);
        }
    }

    private static unsafe void SetIcon(byte[] rgba, int size)
    {
        if (size <= 0 || rgba.Length != size * size * 4) throw new ArgumentException($"an icon of {size}x{size} needs {size * size * 4} bytes, not " +
            $"{rgba.Length}");
        fixed (byte* p = rgba)
        {
            var image = new RL.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            RL.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>True when a window can be opened here: a display is set (X11 or Wayland) or the OS always has one.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public WindowOptions Options { get; }
    public RaylibRenderer Renderer { get; }
    public long FrameIndex { get; private set; }

    /// <summary>True when the last frame drew what the window already showed, so nothing was drawn or swapped.</summary>
    public bool LastFrameUnchanged { get; private set; }

    private WindowLook? shownLook;
    private readonly GlxKeptBackBuffer keptBackBuffer = new();
    private bool backBufferHoldsShown;
    private long lastFrameStarted;

    /// <summary>Where the frame sits in the window; its size is the frame's own (the logical one, or the window's pixels).</summary>
    public Letterbox Letterbox => Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), Renderer.Screen.Width, Renderer.Screen.Height);

    /// <summary>With <see cref="WindowOptions.DrawAtWindowSize"/>, sizes the frame to the place the logical shape takes in the window.</summary>
    private void FollowWindowSize()
    {
        if (!Options.DrawAtWindowSize) return;
        int windowWidth = RL.Raylib.GetScreenWidth(), windowHeight = RL.Raylib.GetScreenHeight();
        var place = Options.FollowWindowShape
            ? new Rect(0, 0, windowWidth, windowHeight)
            : Letterbox.Fit(windowWidth, windowHeight, Options.LogicalWidth, Options.LogicalHeight).Viewport;
        int w = System.Math.Max(1, (int)place.Width), h = System.Math.Max(1, (int)place.Height);
        if (w == Renderer.Screen.Width && h == Renderer.Screen.Height) return;
        Renderer.ResizeScreen(w, h);
        Screen.SetSize(w, h);
    }

    /// <summary>Where the window's top left corner is on the display, in screen coordinates.</summary>
    public (int X, int Y) Position
    {
        get
        {
            var at = RL.Raylib.GetWindowPosition();
            return ((int)at.X, (int)at.Y);
        }
    }

    internal string DescribeInput() => input.Describe();

    /// <summary>The window's size in screen coordinates, as the person sees it.</summary>
    public (int Width, int Height) Size => (RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());

    /// <summary>Resizes the window as a person dragging its edge would; the next frame follows.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a window of {width}x{height} cannot be shown");
        RL.Raylib.SetWindowSize(width, height);
    }

    /// <summary>True while the window has the keyboard focus (it is the one in front).</summary>
    public bool IsFocused => RL.Raylib.IsWindowFocused();

    /// <summary>True once the person has asked to close the window.</summary>
    public bool CloseRequested => RL.Raylib.WindowShouldClose();

    /// <summary>Runs frames until the callback returns false or the window is closed.</summary>
    public void Run(Func<WindowFrame, bool> frame)
    {
        while (RunFrame(frame))
        {
        }
    }

    /// <summary>
    /// Draws and shows one frame; false when the loop should stop. A frame that draws what the window already
    /// shows is neither sent to GL nor swapped, unless the window was resized, uncovered or restored.
    /// </summary>
    public bool RunFrame(Func<WindowFrame, bool> frame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(frame);
        if (RL.Raylib.WindowShouldClose()) return false;

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The GL layer times frames at its swaps, which a window that keeps its back buffer never makes.
        float delta = lastFrameStarted == 0 ? 0 : (float)System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameStarted, started).TotalSeconds;
        lastFrameStarted = started;
        FollowWindowSize();
        var box = Letterbox;
        // Every poll since the previous frame was collected: this is all that happened since then.
        var state = input.Read(box);
        var look = WindowLook.Now(box);
        bool keepGoing, unchanged = false;
        // A resized, restored or refocused window is drawn whole, whatever the frame's commands say.
        if (look != shownLook) Renderer.ForgetShownFrame();
        RL.Raylib.BeginDrawing();
        try
        {
            Renderer.BeginFrame();
            keepGoing = frame(new WindowFrame(Renderer, state, delta, FrameIndex, box));
        }
        finally
        {
            unchanged = Renderer.EndFrame();
            Renderer.EndTargetPass();
            if (unchanged && look == shownLook) KeepShownFrame(started);
            else if (keptBackBuffer.Usable && look == shownLook)
            {
                // After a swap the back buffer holds nothing known: the first frame shown from it again is copied whole.
                // No swap follows, so the frame keeps its time here as an unchanged one does.
                PresentKept(box, backBufferHoldsShown ? Renderer.LastScreenChange : null);
                backBufferHoldsShown = true;
                KeepShownFrame(started);
            }
            else
            {
                // A changed look swaps even where the back buffer is kept: software GL learns a new window size only
                // at a swap, and a copy from a back buffer of the old size would reach past it.
                Present(box);
                RL.Raylib.EndDrawing();
                backBufferHoldsShown = false;
                input.Collect(Letterbox);
                shownLook = look;
            }
            LastFrameUnchanged = unchanged;
            FrameIndex++;
        }
        return keepGoing && !RL.Raylib.WindowShouldClose();
    }

    /// <summary>Leaves the shown picture up; the frame still takes its time and its input, as a swapped one would.</summary>
    private void KeepShownFrame(long started)
    {
        if (Options.TargetFps > 0)
        {
            var rest = TimeSpan.FromSeconds(1.0 / Options.TargetFps) - System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
        RL.Raylib.PollInputEvents();
        input.Collect(Letterbox);
    }

    /// <summary>
    /// Waits without drawing until the person does something in the window, <paramref name="wake"/> holds, or
    /// <paramref name="longest"/> has passed; a screen that shows the same picture frame after frame need not be
    /// drawn sixty times a second. What the person did stays queued for the next frame to read.
    /// </summary>
    public void WaitForInput(TimeSpan longest, Func<bool> wake)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(wake);
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(longest.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        // The last frame's end already polled: what it found has not been read yet.
        while (!HasInput() && !wake() && System.Diagnostics.Stopwatch.GetTimestamp() < end)
        {
            Thread.Sleep(IdlePollMilliseconds);
            RL.Raylib.PollInputEvents();
            input.Collect(Letterbox);
        }
    }

    private const int IdlePollMilliseconds = 8;

    /// <summary>
    /// Takes the window's events without running a frame, so a loop that holds its frames back (a clock that
    /// moves only when asked) still sees a close and keeps the window answering its window manager.
    /// </summary>
    public void PollEvents()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        RL.Raylib.PollInputEvents();
        input.Collect(Letterbox);
    }

    /// <summary>Anything that a frame would read as input: what the polls collected, a move, a resize or a close.</summary>
    private bool HasInput()
    {
        if (input.HasPending || RL.Raylib.WindowShouldClose() || RL.Raylib.IsWindowResized()) return true;
        var move = RL.Raylib.GetMouseDelta();
        if (move.X != 0 || move.Y != 0 || RL.Raylib.GetMouseWheelMove() != 0) return true;
        foreach (var button in IdleButtons)
            if (RL.Raylib.IsMouseButtonPressed(button) || RL.Raylib.IsMouseButtonReleased(button)) return true;
        for (int code = FirstKeyCode; code <= LastKeyCode; code++)
        {
            var key = (RL.KeyboardKey)code;
            if (RL.Raylib.IsKeyPressed(key) || RL.Raylib.IsKeyReleased(key) || RL.Raylib.IsKeyPressedRepeat(key)) return true;
        }
        return false;
    }

    private static readonly RL.MouseButton[] IdleButtons = [RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle];
    private const int FirstKeyCode = 32;
    private const int LastKeyCode = 348;

    /// <summary>Straight RGBA of the last logical frame, rows top first.</summary>
    public byte[] CaptureFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Renderer.SetTarget(null);
        var pixels = Renderer.ReadPixels();
        Renderer.EndTargetPass();
        return pixels;
    }

    /// <summary>
    /// True when the window shows its frames by copying what changed out of a back buffer that keeps the picture
    /// shown (software GL on an X display); false when it swaps, as it does on a GPU.
    /// </summary>
    public bool KeepsBackBuffer => keptBackBuffer.Usable;

    /// <summary>
    /// RGBA of the window's back buffer, rows top first, alpha 255: the window's own pixels, black bars included. Where
    /// the window keeps its back buffer (<see cref="KeepsBackBuffer"/>) it is exactly what the window shows; after a
    /// swap GL leaves it undefined.
    /// </summary>
    public unsafe byte[] CaptureWindow()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Renderer.EndTargetPass();
        RL.Rlgl.DrawRenderBatchActive();
        int width = RL.Raylib.GetScreenWidth(), height = RL.Raylib.GetScreenHeight();
        byte* pixels = RL.Rlgl.ReadScreenPixels(width, height);
        try
        {
            // The GL layer turns the rows top first and makes every pixel opaque.
            return new ReadOnlySpan<byte>(pixels, width * height * 4).ToArray();
        }
        finally
        {
            RL.Raylib.MemFree(pixels);
        }
    }

    /// <summary>PNG of the logical frame; without alpha by default, as a photo of the screen.</summary>
    public byte[] CaptureFramePng(bool withAlpha = false) =>
        PngEncoder.Encode(Renderer.Screen.Width, Renderer.Screen.Height, CaptureFrame(), withAlpha);

    public void SaveScreenshot(string path, bool withAlpha = false) => File.WriteAllBytes(path, CaptureFramePng(withAlpha));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Renderer?.Dispose();
        if (RL.Raylib.IsWindowReady()) RL.Raylib.CloseWindow();
        Volatile.Write(ref openCount, 0);
    }

    private void Present(Letterbox box)
    {
        var screen = (RaylibRenderTarget)Renderer.Screen;
        bool oneToOne = box.Viewport.Width == screen.Width && box.Viewport.Height == screen.Height;
        // Black bars only where the frame leaves some.
        if (!oneToOne || box.Viewport.X != 0 || box.Viewport.Y != 0 || screen.Width != RL.Raylib.GetScreenWidth()
            || screen.Height != RL.Raylib.GetScreenHeight())
            RL.Raylib.ClearBackground(RL.Color.Black);
        if (oneToOne)
        {
            // The frame drawn at the window's size: a copy, which software GL does without shading a pixel.
            GlBlit.ToWindow(screen, (int)box.Viewport.X, (int)box.Viewport.Y);
            return;
        }
        var texture = screen.Texture;
        // A negative source height undoes GL's upside-down target rows.
        var source = new RL.Rectangle(0, 0, texture.Width, -texture.Height);
        var dest = new RL.Rectangle(box.Viewport.X, box.Viewport.Y, box.Viewport.Width, box.Viewport.Height);
        RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        RL.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, RL.Color.White);
        RL.Raylib.EndBlendMode();
    }

    /// <summary>
    /// Brings the frame into a back buffer that keeps the frame shown before it and shows what changed:
    /// <paramref name="change"/>, the rectangles of the frame that differ from that one, or all of it when null.
    /// </summary>
    private void PresentKept(Letterbox box, IReadOnlyList<RectInt>? change)
    {
        var screen = (RaylibRenderTarget)Renderer.Screen;
        int windowWidth = RL.Raylib.GetScreenWidth(), windowHeight = RL.Raylib.GetScreenHeight();
        bool fills = box.Viewport.X == 0 && box.Viewport.Y == 0 && screen.Width == windowWidth && screen.Height == windowHeight
            && box.Viewport.Width == screen.Width && box.Viewport.Height == screen.Height;
        if (!fills || change == null)
        {
            Present(box);
            RL.Rlgl.DrawRenderBatchActive();
            keptBackBuffer.Show(0, 0, windowWidth, windowHeight);
            return;
        }
        foreach (var area in change) GlBlit.ToWindow(screen, 0, 0, area);
        RL.Rlgl.DrawRenderBatchActive();
        // The window's rows count from its bottom.
        foreach (var area in change) keptBackBuffer.Show(area.X, windowHeight - area.YMax, area.Width, area.Height);
    }
}
