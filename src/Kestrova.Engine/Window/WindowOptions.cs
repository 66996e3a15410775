namespace Kestrova.Engine.Window;

/// <summary>
/// How the window opens. The logical size is what the app draws (portrait by default); the window starts
/// at <see cref="WindowWidth"/>×<see cref="WindowHeight"/> (the logical size when unset) and may be resized.
/// </summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Kestrova Avatar";
    public int LogicalWidth { get; init; } = 540;
    public int LogicalHeight { get; init; } = 960;
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size a person can drag the window to; a quarter of the logical size on each side when unset.</summary>
    public int? MinimumWidth { get; init; }

    public int? MinimumHeight { get; init; }
    /// <summary>Opens the GL context without showing the window, for tests and off-screen capture.</summary>
    public bool Hidden { get; init; }

    /// <summary>The window's icon as straight RGBA rows, <see cref="IconSize"/> pixels square; none when null.</summary>
    public byte[]? IconRgba { get; init; }

    public int IconSize { get; init; }

    /// <summary>
    /// Draws the frame at the size it takes in the window, in real pixels, instead of the logical size scaled
    /// up: text and art are rasterised for the screen they are seen on. The engine's screen size follows.
    /// </summary>
    public bool DrawAtWindowSize { get; init; }

    /// <summary>
    /// With <see cref="DrawAtWindowSize"/>, the frame takes the window's own shape rather than the logical one,
    /// so an app whose layout answers the screen's shape gets the whole window instead of black bars.
    /// </summary>
    public bool FollowWindowShape { get; init; }
}
