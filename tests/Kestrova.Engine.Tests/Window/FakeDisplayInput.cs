using System.Runtime.InteropServices;

namespace Kestrova.Engine.Tests.Window;

/// <summary>
/// A person at the display, as the X server's test extension plays one: every request is taken by the server
/// before the call returns, so a press and a release sent together reach the window between the same two
/// polls, as a touchpad tap does.
/// </summary>
internal sealed class FakeDisplayInput : IDisposable
{
    private readonly IntPtr display = XOpenDisplay(IntPtr.Zero);

    public FakeDisplayInput()
    {
        if (display == IntPtr.Zero) throw new InvalidOperationException("the display could not be opened");
    }

    public void MoveTo(int x, int y) => Sync(() => XTestFakeMotionEvent(display, -1, x, y, 0));

    public void Click(uint button = 1) => Sync(() =>
    {
        XTestFakeButtonEvent(display, button, true, 0);
        XTestFakeButtonEvent(display, button, false, 0);
    });

    /// <summary>
    /// Presses and releases the key of an X key symbol (0xff09 is Tab). The press waits a millisecond: a release
    /// and a press of one key at the same instant is how the server shows a held key repeating.
    /// </summary>
    public void Tap(ulong keysym) => Sync(() =>
    {
        uint code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, true, 1);
        XTestFakeKeyEvent(display, code, false, 0);
    });

    private void Sync(Action send)
    {
        send();
        XSync(display, false);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
