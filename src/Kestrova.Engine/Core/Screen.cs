namespace Kestrova.Engine;

/// <summary>
/// The logical screen the program draws: its size in pixels and the safe area inside it, both set by the
/// host (the window keeps this size and letterboxes it; headless runs use it as the frame size).
/// </summary>
public static class Screen
{
    /// <summary>The portrait size a run starts at until its host sets its own.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen not covered by system bars or cut-outs, in screen pixels, origin bottom-left.</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public static event Action? Resized;

    // Each run starts at the default size: a size and insets left by the run before are not this run's.
    static Screen() => LifetimeRegistry.Register(typeof(Screen), () =>
    {
        Resized = null;
        Width = DefaultWidth;
        Height = DefaultHeight;
        SafeArea = new Rect(0, 0, DefaultWidth, DefaultHeight);
    }, ResetOrder.Engine);

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        Resized?.Invoke();
    }
}
