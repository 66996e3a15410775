using Kestrova.Content.Preview;

namespace Kestrova.Content;

/// <summary>Makes the demo content pack: art, bundles, the asset catalogue, the avatar skeleton, scene configuration and seed.</summary>
public static class DemoPackGenerator
{
    public const string PreviewFileName = "preview-grid.png";

    public static void Generate(string outDir) => Generate(outDir, new PackOptions());

    public static void Generate(string outDir, PackOptions options)
    {
        Directory.CreateDirectory(outDir);
        using var build = ContentBuild.Create();
        if (options.WritePreview) WritePreview(build, Path.Combine(outDir, PreviewFileName));
    }

    public static void WritePreview(ContentBuild build, string path)
    {
        var outfits = OutfitPicker.Pick(build.Entries, 12, seed: 20250301);
        var avatars = outfits.Select(o => OutfitDressing.Dress(build, o)).ToList();
        using var sheet = PreviewSheet.Paint(avatars);
        PackFiles.WritePng(path, sheet);
    }
}
