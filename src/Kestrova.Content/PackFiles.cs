/*
 * Encodes bitmaps and JSON to bytes and writes them to disk; the path-taking methods all end in
 * WriteBytes, which makes missing folders and replaces an existing file.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Kestrova.Content;

/// <summary>File output shared by the writers: the same input always gives the same bytes.</summary>
public static class PackFiles
{
    /// <summary>
    /// The relaxed encoder keeps characters such as &amp; and &lt; readable, so the output is meant
    /// for files, not for embedding in HTML.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static void WritePng(string path, SKBitmap bitmap) => WriteBytes(path, Png(bitmap));

    public static byte[] Json(JsonNode node) => Encoding.UTF8.GetBytes(node.ToJsonString(Indented) + "\n");

    public static void WriteJson(string path, JsonNode node) => WriteBytes(path, Json(node));

    public static void WriteBytes(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path);
        // A bare file name gives an empty directory, which CreateDirectory would reject.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }
}
