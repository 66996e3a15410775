using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// Conversions between UI world space (logical screen pixels, Y up, origin bottom-left) and screen points
/// (logical pixels, Y down, origin top-left) as pointers and the renderer use them.
/// </summary>
public static class UISpace
{
    public static Vector2 WorldToScreen(Vector2 world) => new(world.X, Screen.Height - world.Y);

    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);
}
