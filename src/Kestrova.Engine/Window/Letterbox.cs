using System.Numerics;

namespace Kestrova.Engine.Window;

/// <summary>
/// Where the logical frame sits in the window: scaled uniformly to fit, centred, black bars on the rest.
/// The viewport is snapped to whole window pixels.
/// </summary>
public readonly record struct Letterbox(Rect Viewport, float Scale, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (logicalWidth <= 0 || logicalHeight <= 0) throw new ArgumentOutOfRangeException(nameof(logicalWidth), "the logical size must be positive");
        windowWidth = System.Math.Max(windowWidth, 1);
        windowHeight = System.Math.Max(windowHeight, 1);
        float scale = MathF.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        float w = MathF.Round(logicalWidth * scale), h = MathF.Round(logicalHeight * scale);
        float x = MathF.Floor((windowWidth - w) / 2), y = MathF.Floor((windowHeight - h) / 2);
        return new Letterbox(new Rect(x, y, w, h), scale, logicalWidth, logicalHeight);
    }

    /// <summary>A window point in logical pixels; points on the bars map outside 0..size.</summary>
    public Vector2 ToLogical(Vector2 window) =>
        new((window.X - Viewport.X) * LogicalWidth / Viewport.Width, (window.Y - Viewport.Y) * LogicalHeight / Viewport.Height);

    public Vector2 ToWindow(Vector2 logical) =>
        new(Viewport.X + logical.X * Viewport.Width / LogicalWidth, Viewport.Y + logical.Y * Viewport.Height / LogicalHeight);

    public bool Contains(Vector2 window) => Viewport.Contains(window);
}
