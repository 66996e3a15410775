using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// Copies pixels unscaled between targets, or from one into the window's framebuffer, which software GL does
/// as a copy of memory rather than shading a pixel. The GL layer's own binding of the copy
/// takes no arguments in the C# package, though the native function takes the rectangles, so it is bound here.
/// </summary>
internal static partial class GlBlit
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Puts <paramref name="target"/> with its top-left corner at window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void ToWindow(RaylibRenderTarget target, int x, int y)
    {
        RL.Rlgl.DrawRenderBatchActive();
        // Both keep their rows bottom first, so the copy needs no flip; the window's rows count from its bottom.
        int bottom = RL.Raylib.GetScreenHeight() - y - target.Height;
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, target.Target.Id);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(0, 0, target.Width, target.Height, x, bottom, x + target.Width, bottom + target.Height, ColorBufferBit);
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>
    /// Puts <paramref name="area"/> of <paramref name="target"/> where it lies when the target's top-left corner is at window pixel
    /// (<paramref name="x"/>, <paramref name="y"/>).
    /// </summary>
    public static void ToWindow(RaylibRenderTarget target, int x, int y, RectInt area)
    {
        RL.Rlgl.DrawRenderBatchActive();
        int bottom = target.Height - area.YMax;
        int windowBottom = RL.Raylib.GetScreenHeight() - y - area.YMax;
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, target.Target.Id);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(area.X, bottom, area.XMax, bottom + area.Height, x + area.X, windowBottom, x + area.XMax, windowBottom + area.Height, ColorBufferBit);
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Copies <paramref name="area"/> of <paramref name="from"/> to the same place in <paramref name="to"/>, which is bound for drawing.</summary>
    public static void Between(RaylibRenderTarget from, RaylibRenderTarget to, RectInt area)
    {
        int bottom = from.Height - area.YMax;
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, from.Target.Id);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, to.Target.Id);
        Blit(area.X, bottom, area.XMax, bottom + area.Height, area.X, bottom, area.XMax, bottom + area.Height, ColorBufferBit);
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, to.Target.Id);
    }

    // Corners, not sizes: the native function hands its arguments to glBlitFramebuffer as they come.
    [LibraryImport(RL.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
