using System.Numerics;

namespace Kestrova.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one logical screen pixel times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution's size, matched to the screen's width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Makes a canvas designed for one resolution (portrait 1080×1920 by default) fit the screen: the canvas
/// is scaled by a factor between the width ratio and the height ratio, taken on a log scale so that
/// halving one side and doubling the other cancels out at <see cref="MatchWidthOrHeight"/> 0.5.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private CanvasScaleMode mode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 referenceResolution = new(1080, 1920);
    private float matchWidthOrHeight;
    private float scaleFactor = 1;
    private float maxAspect;
    private Vector2 minimumSize;

    public CanvasScaleMode Mode { get => mode; set { mode = value; SetLayoutDirty(); } }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "the reference resolution must be positive");
            referenceResolution = value;
            SetLayoutDirty();
        }
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = Math.Clamp(value, 0, 1); SetLayoutDirty(); } }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the scale factor must be positive");
            scaleFactor = value;
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// The widest shape (width over height) the canvas takes; 0 for no limit. A layout made for a portrait
    /// phone has nothing sensible to put in a landscape screen's sides, so on a wider screen the canvas is a
    /// centred column of this shape and the sides are left to what is drawn beneath.
    /// </summary>
    public float MaxAspect
    {
        get => maxAspect;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value),
                "the widest shape must be 0 (no limit) or positive");
            maxAspect = value;
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// The smallest screen, in screen pixels, the canvas is laid out for; zero for no limit. On a smaller one
    /// the layout is the one for the nearest size at least this large, shrunk whole to fit and centred
    /// (letterboxed), so controls keep the room they were drawn for instead of being squeezed or cut off.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => minimumSize;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), "the smallest size must be zero (no limit) or positive");
            minimumSize = value;
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// Where the canvas stands on a screen of the given size, in screen pixels from the top left: the column
    /// its widest shape allows, letterboxed inside that when it is smaller than <see cref="MinimumSize"/>.
    /// </summary>
    public Rect Area(float screenWidth, float screenHeight) => Area(screenWidth, screenHeight, maxAspect, minimumSize);

    /// <summary>The place of a canvas of the given widest shape and smallest size, for what is drawn around it.</summary>
    public static Rect Area(float screenWidth, float screenHeight, float maxAspect, Vector2 minimumSize)
    {
        var (w, h, fit) = Letterbox(screenWidth, screenHeight, maxAspect, minimumSize);
        return new Rect((screenWidth - w * fit) / 2, (screenHeight - h * fit) / 2, w * fit, h * fit);
    }

    /// <summary>Screen pixels per canvas unit on a screen of the given size, the letterbox's shrinking included.</summary>
    public float ScaleOn(float screenWidth, float screenHeight)
    {
        var (w, h, fit) = Letterbox(screenWidth, screenHeight, maxAspect, minimumSize);
        return ComputeScale(w, h) * fit;
    }

    /// <summary>The factor (at most 1) by which the letterbox shrinks the layout on a screen of the given size.</summary>
    public float Shrink(float screenWidth, float screenHeight) => Letterbox(screenWidth, screenHeight, maxAspect, minimumSize).Fit;

    /// <summary>The size the canvas is laid out for and the factor that shrinks it into its column.</summary>
    private static (float Width, float Height, float Fit) Letterbox(float screenWidth, float screenHeight, float maxAspect, Vector2 minimumSize)
    {
        float column = maxAspect > 0 ? MathF.Min(screenWidth, screenHeight * maxAspect) : screenWidth;
        float width = MathF.Max(column, minimumSize.X), height = MathF.Max(screenHeight, minimumSize.Y);
        float fit = width > 0 && height > 0 ? MathF.Min(1, MathF.Min(column / width, screenHeight / height)) : 1;
        return (width, height, fit);
    }

    /// <summary>Screen pixels per canvas unit for a screen (or column) of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }
}
