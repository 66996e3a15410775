using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrova.Engine;

/// <summary>
/// Runs developer tools on a desktop development machine. Nothing in the program calls it. It never passes
/// outside text through a shell: the command runs directly with its argument as one list entry.
/// </summary>
public static class CLIUtility
{
    public static string GetSystemPath()
    {
        ProcessStartInfo info;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            info = new ProcessStartInfo("cmd.exe");
            info.ArgumentList.Add("/C");
            info.ArgumentList.Add("echo %PATH%");
        }
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            info = new ProcessStartInfo("/bin/bash");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("echo $PATH");
        }
        else
        {
            Log.Error("Unsupported platform for this script.");
            return "";
        }
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.RedirectStandardOutput = true;
        using var process = Process.Start(info);
        if (process == null) return "";
        var firstLine = process.StandardOutput.ReadLine() ?? "";
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return firstLine;
    }

    public static string RunCommand(string systemPath, string command, string argument)
    {
        var info = new ProcessStartInfo(command)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(argument);
        info.Environment["PATH"] = systemPath;
        try
        {
            using var process = Process.Start(info)!;
            // Both streams are read at once so a chatty tool cannot fill one pipe and hang.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Log.Error(stderr.Result);
                return stderr.Result;
            }
            Log.Info(stdout.Result);
            return stdout.Result;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            var message = $"could not run \"{command}\": {ex.Message}";
            Log.Error(message);
            return message;
        }
    }
}
