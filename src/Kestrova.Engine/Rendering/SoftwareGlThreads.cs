using System.Runtime.InteropServices;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// How many threads software GL (Mesa's llvmpipe) draws with, set before the window's GL starts. It takes one per core
/// by default and wakes every one of them for each batch of drawing, however small; a window that draws only the
/// avatar's rectangle each frame then spends more on waking threads than on pixels. Two threads per portrait window
/// of the default size draw a whole frame within a frame's time, which is all a frame can ask of them.
/// </summary>
internal static partial class SoftwareGlThreads
{
    private const string Variable = "LP_NUM_THREADS";
    // The pixels of the default 540x960 window, for each two threads.
    private const long PixelsPerPair = 540 * 960;

    /// <summary>The threads for a window of <paramref name="width"/>×<paramref name="height"/> pixels on <paramref name="cores"/> cores.</summary>
    public static int For(int width, int height, int cores)
    {
        long pairs = ((long)System.Math.Max(width, 1) * System.Math.Max(height, 1) + PixelsPerPair - 1) / PixelsPerPair;
        return (int)System.Math.Clamp(pairs * 2, 1, System.Math.Max(cores, 1));
    }

    /// <summary>
    /// Sets the thread count for a window of that size, unless the person running the program chose one. Call before
    /// the first window opens; GL reads it once.
    /// </summary>
    public static void Limit(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // GL reads the process's own environment, which the runtime's copy does not reach.
            SetEnvironment(Variable, For(width, height, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's environment GL keeps its own choice.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
