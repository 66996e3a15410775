using RL = Raylib_cs;

namespace Kestrova.Engine.Window;

/// <summary>
/// What decides whether the picture a window last swapped in is still the one on screen: its place in the
/// window, and whether the window is shown, focused or minimised. The windowing library reports no
/// exposure of its own; a window raised, restored or given focus is the one a person uncovers, so any
/// change of these shows the kept frame again.
/// </summary>
internal readonly record struct WindowLook(Letterbox Box, int Width, int Height, bool Focused, bool Minimized, bool Hidden)
{
    public static WindowLook Now(Letterbox box) => new(box, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(),
        RL.Raylib.IsWindowFocused(), RL.Raylib.IsWindowMinimized(), RL.Raylib.IsWindowHidden());
}
