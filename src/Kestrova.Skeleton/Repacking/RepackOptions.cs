using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>How <see cref="SkinRepacking.GetRepackedSkin"/> builds its texture.</summary>
public sealed record RepackOptions
{
    /// <summary>Largest width and height of the new texture in pixels.</summary>
    public int MaxAtlasSize { get; init; } = 1024;

    /// <summary>Empty pixels around each piece, so filtering never reaches a neighbour.</summary>
    public int Padding { get; init; } = 2;

    public string PageName { get; init; } = "Repacked";

    public TextureFilter Filter { get; init; } = TextureFilter.Bilinear;

    /// <summary>Store the new texture premultiplied, as skeletons draw; pieces are converted as needed.</summary>
    public bool PremultipliedAlpha { get; init; } = true;

    /// <summary>Options whose texture settings follow an existing page, such as the first page of a skeleton's atlas.</summary>
    public static RepackOptions StyledAfter(AtlasPage page) => new() { Filter = page.Filter, PremultipliedAlpha = page.PremultipliedAlpha };
}
