using System.Runtime.InteropServices;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// A window of software GL on an X display shown by copying parts of its back buffer (GLX_MESA_copy_sub_buffer)
/// instead of swapping. Software GL copies the whole back buffer to the display on every swap, and a swap leaves
/// the back buffer's pixels undefined, so the next frame would have to be copied into it whole again; copied in
/// parts, the back buffer keeps the frame it holds, and a frame in which only the avatar moved costs the avatar's
/// rectangle. A GPU copies a window for next to nothing and paces swaps with the display, so it keeps swapping.
/// </summary>
internal sealed unsafe partial class GlxKeptBackBuffer
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "Software Rasterizer", "swrast"];
    private delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copySubBuffer;
    private bool? usable;

    /// <summary>True when this window's frames are shown by <see cref="Show"/> rather than by a swap. Call with the window's GL context current.</summary>
    public bool Usable => usable ??= Probe();

    /// <summary>Shows the back buffer's pixels in a rectangle of the window, counted in window pixels from its bottom-left corner.</summary>
    public void Show(int x, int y, int width, int height)
    {
        if (!Usable) throw new InvalidOperationException("this window's back buffer cannot be shown in parts");
        if (width <= 0 || height <= 0) return;
        copySubBuffer(GetCurrentDisplay(), GetCurrentDrawable(), x, y, width, height);
    }

    private bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            nint display = GetCurrentDisplay(), drawable = GetCurrentDrawable();
            // A window without GLX (Wayland through EGL) has no current GLX display.
            if (display == 0 || drawable == 0) return false;
            var names = Marshal.PtrToStringAnsi(QueryExtensionsString(display, DefaultScreen(display)));
            if (names == null || !names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(Extension)) return false;
            var renderer = Marshal.PtrToStringAnsi(GetString(GlRenderer)) ?? "";
            if (!SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase))) return false;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
                copySubBuffer = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)GetProcAddress(name);
            return copySubBuffer != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nint GetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint QueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(nint display);
}
