using System.Globalization;

namespace Kestrova.Bench;

/// <summary>A child process's memory as the kernel counts it, read from its /proc status, in KiB.</summary>
public static class ProcessMemory
{
    /// <summary>The most the process has held resident so far (VmHWM); 0 once it is gone.</summary>
    public static long PeakResidentKb(int pid) => StatusKb(pid, "VmHWM:");

    /// <summary>What the process holds resident now (VmRSS); 0 once it is gone.</summary>
    public static long ResidentKb(int pid) => StatusKb(pid, "VmRSS:");

    private static long StatusKb(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line[field.Length..].Replace("kB", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process ended between the check and the read.
        }
        return 0;
    }
}
