namespace Kestrova.Engine.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

public enum VerticalOverflow
{
    /// <summary>Lines that do not fit run past the rectangle.</summary>
    Overflow,
    /// <summary>Only lines that fit entirely are kept.</summary>
    Truncate,
}

/// <summary>How a piece of text is set. <see cref="Size"/> is in pixels of the target; <see cref="LineSpacing"/> scales the font's line height.</summary>
public sealed record TextStyle(
    Font Font,
    float Size,
    HorizontalAlignment Horizontal = HorizontalAlignment.Left,
    VerticalAlignment Vertical = VerticalAlignment.Top,
    bool Wrap = true,
    VerticalOverflow Overflow = VerticalOverflow.Overflow,
    float LineSpacing = 1f);
