namespace Kestrova.Engine.UI;

/// <summary>Tints a control's graphic takes in each state; they multiply the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>Under the pointer: halfway to pressed, so a control shows it can be pressed before it is.</summary>
    public Color Highlighted => Color.Lerp(Normal, Pressed, 0.5f);

    /// <summary>With the keyboard focus: a touch lighter than hover; the <see cref="FocusRing"/> is what shows the focus.</summary>
    public Color Focused => Color.Lerp(Normal, Pressed, 0.4f);
}
