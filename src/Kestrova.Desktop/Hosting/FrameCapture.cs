using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;

namespace Kestrova.Desktop.Hosting;

public static class FrameCapture
{
    /// <summary>Reads the screen of <paramref name="renderer"/> and writes it as an RGB PNG.</summary>
    public static void WritePng(IRenderer renderer, string path)
    {
        renderer.SetTarget(null);
        var pixels = renderer.ReadPixels();
        Save(path, ImageCodec.EncodePng(renderer.TargetWidth, renderer.TargetHeight, pixels, withAlpha: false));
    }

    /// <summary>Writes a picture to <paramref name="path"/>, making its folder when needed.</summary>
    public static void Save(string path, byte[] png)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, png);
    }
}
