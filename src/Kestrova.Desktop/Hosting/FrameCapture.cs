using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using SkiaSharp;

namespace Kestrova.Desktop.Hosting;

/// <summary>Picture formats a screenshot can be written in, chosen by the file's extension.</summary>
public enum ScreenshotFormat
{
    Png,
    Jpeg,
}

public static class FrameCapture
{
    private const int JpegQuality = 92;

    /// <summary>
    /// The format for <paramref name="path"/>, or the reason it cannot be written: an extension other than
    /// .png, .jpg or .jpeg, a folder that does not exist (it is never made, a typo would scatter folders),
    /// or a name that is a folder or a device.
    /// </summary>
    public static ScreenshotFormat Check(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("a screenshot needs a file name ending in .png, .jpg or .jpeg");
        if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("a screenshot file name cannot hold a NUL character");
        var format = Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".png" => ScreenshotFormat.Png,
            ".jpg" or ".jpeg" => ScreenshotFormat.Jpeg,
            var other => throw new ArgumentException($"a screenshot is written as .png, .jpg or .jpeg, not " +
                $"\"{(other.Length > 0 ? other : Path.GetFileName(path))}\""),
        };
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) throw new ArgumentException($"the folder of the screenshot {full} does not exist: make it first");
        if (Directory.Exists(full)) throw new ArgumentException($"the screenshot {full} is a folder");
        bool device = full.StartsWith("/dev/", StringComparison.Ordinal)
            || (File.Exists(full) && (File.GetAttributes(full) & FileAttributes.Device) != 0);
        if (device)
            throw new ArgumentException($"the screenshot {full} is not a plain file");
        return format;
    }

    /// <summary>Reads the screen of <paramref name="renderer"/> and writes it to <paramref name="path"/>.</summary>
    public static void Write(IRenderer renderer, string path)
    {
        renderer.SetTarget(null);
        var pixels = renderer.ReadPixels();
        Save(path, ImageCodec.EncodePng(renderer.TargetWidth, renderer.TargetHeight, pixels, withAlpha: false));
    }

    /// <summary>Writes a PNG picture to <paramref name="path"/> in the format its extension names.</summary>
    public static void Save(string path, byte[] png)
    {
        var format = Check(path);
        var bytes = format == ScreenshotFormat.Png ? png : ToJpeg(png);
        try
        {
            File.WriteAllBytes(Path.GetFullPath(path), bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"the screenshot {Path.GetFullPath(path)} cannot be written: {ex.Message}");
        }
    }

    private static byte[] ToJpeg(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidDataException("the captured frame is not a picture");
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return data.ToArray();
    }
}
