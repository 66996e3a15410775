using Kestrova.Content;

namespace Kestrova.Content.Tests;

/// <summary>Generates the demo pack once for a whole test class; generation takes seconds, not milliseconds.</summary>
public sealed class GeneratedPack : IDisposable
{
    public GeneratedPack()
    {
        Dir = Path.Combine(Path.GetTempPath(), "kestrova-pack-" + Guid.NewGuid().ToString("N"));
        DemoPackGenerator.Generate(Dir, new PackOptions { WritePreview = false });
    }

    public string Dir { get; }

    public string File(string relative) => Path.Combine(Dir, relative);

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
