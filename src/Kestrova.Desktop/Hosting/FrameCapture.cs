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
        var png = ImageCodec.EncodePng(renderer.TargetWidth, renderer.TargetHeight, pixels, withAlpha: false);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, png);
    }
}
