using System.Runtime.InteropServices;

namespace Kestrova.Engine.Window;

/// <summary>
/// The pointer buttons' presses and releases in the order they came, read from the X server's raw input events on
/// a connection of our own. Raylib keeps only each button's state at the last poll, so a tap whose press and
/// release arrive between two polls (a touchpad tap, a quick click) leaves no trace there; the raw events keep
/// both. Raw events are the server's for every window, so the reader decides whether one was meant for ours.
/// Null where there is no X server or it lacks XInput 2: the window then reads the buttons' states as before.
/// </summary>
internal sealed unsafe class RawButtonEvents
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int EventBytes = 192;

    private readonly IntPtr display;
    private readonly int opcode;

    /// <summary>Events that came on the connection but were not raw button events this reader could read.</summary>
    public int Unread { get; private set; }

    private RawButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// The process's reader, opened the first time a window asks and kept until the process ends; null (with the
    /// reason in <paramref name="why"/>) when the display gives no raw button events. One connection for the
    /// process, not one per window: an X server that loses its last client starts afresh and refuses connections
    /// meanwhile, so a reader opened just after the previous window closed could find no display, and that
    /// window would miss every quick click.
    /// </summary>
    public static RawButtonEvents? OfProcess(out string? why)
    {
        var (events, refused) = Process.Value;
        why = refused;
        return events;
    }

    private static readonly Lazy<(RawButtonEvents? Events, string? Why)> Process = new(() => (TryOpen(out var why), why));

    private static RawButtonEvents? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "there is no X display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                why = "the display could not be opened";
                return null;
            }
            why = Select(display, out int opcode);
            if (why == null) return new RawButtonEvents(display, opcode);
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X input library is missing ({e.Message})";
            return null;
        }
    }

    /// <summary>Asks for the raw button events on the whole screen; null when they will come, else why not.</summary>
    private static string? Select(IntPtr display, out int opcode)
    {
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _)) return "the display has no XInput extension";
        // Before 2.1 the server gives raw events only to a client that holds no grab of its own, and a
        // press on a window is grabbed for that window's client: ask for 2.2, take nothing below 2.1.
        int major = 2, minor = 2;
        int status = XIQueryVersion(display, ref major, ref minor);
        if (status != 0) return $"the display refused the XInput version query (error {status})";
        if (major < 2 || (major == 2 && minor < 1)) return $"the display's XInput is {major}.{minor}; raw button events need 2.1";
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XiRawButtonPress / 8] |= 1 << (XiRawButtonPress % 8);
        bits[XiRawButtonRelease / 8] |= 1 << (XiRawButtonRelease % 8);
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        status = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        if (status != 0) return $"the display refused the raw button selection (error {status})";
        // The selection holds before the window exists: a press that comes after it is never missed.
        XSync(display, false);
        return null;
    }

    /// <summary>Hands every press and release since the last call, oldest first: the X button number (1 left, 2 middle, 3 right) and whether it went
    /// down.</summary>
    public void Drain(Action<int, bool>? button)
    {
        byte* e = stackalloc byte[EventBytes];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            var cookie = (XGenericEventCookie*)e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || !XGetEventData(display, e))
            {
                Unread++;
                continue;
            }
            try
            {
                if (button != null && cookie->EventType is XiRawButtonPress or XiRawButtonRelease)
                    button(((XIRawEvent*)cookie->Data)->Detail, cookie->EventType == XiRawButtonPress);
            }
            finally
            {
                XFreeEventData(display, e);
            }
        }
    }

    /// <summary>Where the pointer is on the screen now (root coordinates), or null when the display cannot say.</summary>
    public (int X, int Y)? PointerOnScreen()
    {
        return XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int x, out int y, out _, out _, out _) ? (x, y) : null;
    }

    /// <summary>Forgets what came before now: a window just opened takes no press that was made before it was there.</summary>
    public void Discard() => Drain(null);


    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* e);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
