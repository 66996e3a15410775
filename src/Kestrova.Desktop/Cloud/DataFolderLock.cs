namespace Kestrova.Desktop.Cloud;

/// <summary>
/// Keeps a second program off a data folder in use: both would write the same database and pack. The lock
/// is the operating system's own on an open file, so a killed program leaves none behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kestrova.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public static DataFolderLock Take(string root)
    {
        var path = Path.Combine(root, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException)
        {
            throw new UserError($"another Kestrova is using {root}: close it first, or give this one another folder with --data DIR");
        }
    }

    public void Dispose() => stream.Dispose();
}
