namespace Kestrova.Engine.Files;

/// <summary>Why a picture could not be kept, in words for the person who asked for it.</summary>
public sealed class PictureSaveException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The folder where a person's pictures go, chosen by the host, and the one way to put a picture there: under a
/// name made from a caller's label and the time, never over a picture already kept. Callable from any thread.
/// </summary>
public static class PicturesFolder
{
    private const int MaxTries = 1000;
    private static readonly Lock Gate = new();
    private static string? folder;
    private static Func<DateTime> clock = () => DateTime.Now;

    static PicturesFolder() => LifetimeRegistry.Register(typeof(PicturesFolder), () => Use(null));

    /// <summary>The folder pictures go to, or null when the host chose none.</summary>
    public static string? Path
    {
        get { lock (Gate) return folder; }
    }

    /// <summary>Sets the folder (made when the first picture is kept) and, for repeatable names, the clock.</summary>
    public static void Use(string? path, Func<DateTime>? now = null)
    {
        lock (Gate)
        {
            folder = string.IsNullOrEmpty(path) ? null : System.IO.Path.GetFullPath(path);
            clock = now ?? (() => DateTime.Now);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as "label-yyyyMMdd-HHmmss[suffix].extension" in the folder, or with "-2",
    /// "-3"… before the extension when that name is taken, and returns the full path. The label is reduced to
    /// lower-case letters, digits and dashes, so no label can name another folder. A folder that cannot be made or
    /// written raises <see cref="PictureSaveException"/> and leaves no file behind.
    /// </summary>
    public static string Save(string label, string suffix, string extension, ReadOnlySpan<byte> bytes)
    {
        string? dir;
        DateTime now;
        lock (Gate) (dir, now) = (folder, clock());
        if (dir == null) throw new PictureSaveException("No pictures folder is set");
        var stem = $"{Safe(label)}-{now:yyyyMMdd-HHmmss}{Safe(suffix, allowEmpty: true)}";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new PictureSaveException($"Can't save to {dir}: the folder can't be made", ex);
        }
        for (int n = 1; n <= MaxTries; n++)
        {
            var path = System.IO.Path.Combine(dir, n == 1 ? $"{stem}.{extension}" : $"{stem}-{n}.{extension}");
            FileStream stream;
            try
            {
                // CreateNew fails when the name is taken, so two savers at once never share a file.
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) || Directory.Exists(path))
            {
                continue;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new PictureSaveException($"Can't save to {dir}: the folder is not writable", ex);
            }
            try
            {
                using (stream) stream.Write(bytes);
                return path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDelete(path);
                throw new PictureSaveException($"Can't save to {dir}: {ex.Message}", ex);
            }
        }
        throw new PictureSaveException($"Can't save to {dir}: every name for {stem} is taken");
    }

    private static string Safe(string text, bool allowEmpty = false)
    {
        var chars = new List<char>();
        foreach (var c in (text ?? "").ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') chars.Add(c);
            else if (chars.Count > 0 && chars[^1] != '-') chars.Add('-');
        }
        var safe = new string(chars.ToArray()).Trim('-');
        if (safe.Length > 40) safe = safe[..40].TrimEnd('-');
        if (safe.Length == 0) return allowEmpty ? "" : "picture";
        return allowEmpty ? "-" + safe : safe;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remove the unfinished picture {path}: " +
            $"{ex.Message}"); }
    }
}
