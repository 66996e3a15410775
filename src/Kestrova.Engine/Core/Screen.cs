namespace Kestrova.Engine;

/// <summary>
/// The logical screen the program draws: its size in pixels and the safe area inside it, both set by the
/// host (the window keeps this size and letterboxes it; headless runs use it as the frame size).
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    /// <summary>The part of the screen not covered by system bars or cut-outs, in screen pixels, origin bottom-left.</summary>
    public static Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    public static event Action? Resized;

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
