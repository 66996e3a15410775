using Kestrova.Engine;

/// <summary>
/// Shows a saved full-body photo in a portrait frame as the seeded portraits are shown. A save takes a square
/// photo whose figure stands taller in it than a seeded portrait's does, with nothing but clear background at
/// its sides; shown whole in a portrait frame it would stand small in a band across the middle. So it gives up
/// part of its sides, just so much that, fitted to the frame's width, its figure is the height of a portrait's.
/// </summary>
public static class PhotoFraming
{
    /// <summary>How much taller a save's figure stands in its photo than a seeded portrait's figure in its own.</summary>
    public const float SavedFigureOverPortrait = 1.11f;

    /// <summary>The part of a photo of the given size to show in a frame of the given shape (width over height).</summary>
    public static Rect Region(int width, int height, float frameShape)
    {
        if (width <= 0 || height <= 0 || !(frameShape > 0)) return new Rect(0, 0, Math.Max(0, width), Math.Max(0, height));
        // A portrait photo (narrower than the frame) is shown whole; only a wider one is cut.
        if (width <= height * frameShape) return new Rect(0, 0, width, height);
        float keep = MathF.Min(width, height * frameShape * SavedFigureOverPortrait);
        return new Rect((width - keep) / 2, 0, keep, height);
    }
}
