namespace Kestrova.Engine.UI;

/// <summary>Where content sits inside a rectangle: rows top to bottom, columns left to right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

internal static class TextAnchorMath
{
    /// <summary>0, 0.5 or 1 along an axis; on the vertical axis 0 means the top, as layout groups count from there.</summary>
    public static float Fraction(this TextAnchor anchor, int axis) =>
        axis == 0 ? (int)anchor % 3 * 0.5f : (int)anchor / 3 * 0.5f;
}
