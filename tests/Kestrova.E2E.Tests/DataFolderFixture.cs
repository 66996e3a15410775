namespace Kestrova.E2E.Tests;

/// <summary>One data folder for a test class: the demo pack is generated on the first run and reused.</summary>
public sealed class DataFolderFixture : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrova-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
