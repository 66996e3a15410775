using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// While the customisation scene is up, its toasts go to the band between the top bar and the item sheet, just
/// under the bar: over the avatar's stage, where they hide none of the buttons, tabs or filters.
/// </summary>
public sealed class ToastBand : Component
{
    /// <summary>Space kept between the toast and the bar above it, in logical pixels.</summary>
    public const float Gap = 10;

    public RectTransform? TopBar;
    public RectTransform? Sheet;

    private Func<Vector2, Vector2>? place;

    protected override void OnEnable()
    {
        place = Place;
        Toast.DefaultPlace = place;
    }

    protected override void OnDisable()
    {
        if (Toast.DefaultPlace == place) Toast.DefaultPlace = null;
    }

    /// <summary>The toast's centre for its size: under the bar, moved up into the middle of the band when it is too short.</summary>
    public Vector2 Place(Vector2 size)
    {
        var top = TopBar is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } bar ? bar.ScreenRect.Y + bar.ScreenRect.Height : 0f;
        var bottom = Sheet is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } sheet ? sheet.ScreenRect.Y : Screen.Height;
        var x = TopBar is { IsDestroyed: false } b ? b.ScreenRect.X + b.ScreenRect.Width / 2 : Screen.Width / 2f;
        var y = top + Gap + size.Y / 2;
        if (y + size.Y / 2 > bottom - Gap) y = (top + bottom) / 2;
        return new Vector2(x, y);
    }
}
