using System.Runtime.InteropServices;

namespace Kestrova.Content;

/// <summary>
/// The C allocator beneath the painting library. glibc keeps the heap it has freed for the next request, and
/// the pack's thousands of pictures leave it scattered enough that it never shrinks by itself: without this the
/// program would carry the generator's peak through the whole first run.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Hands the allocator's free pages back to the system; a no-op where there is no glibc.</summary>
    public static void ReturnFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) that has no such call: the memory stays with the process, nothing breaks.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
