/*
 * Draws a sprite or a flat colour as a UI graphic and reports the size it would like to the
 * layout. PopulateMesh picks the drawing by image type: nine-slicing and radial fills go to
 * NineSlice and RadialFill, while plain and straight fills end in one quad written here. Fit first
 * shrinks the rectangle to the sprite's aspect where that is asked for, and SpriteUv supplies the
 * matching texture corners. The property setters store a value and mark the mesh or the layout
 * dirty.
 */
using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    Filled,
}

/// <summary>
/// Straight fills crop one quad along an axis; the radial one is built by RadialFill and is the one
/// that uses the clockwise flag.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: for radial fills the side of the circle, for straight fills the edge.</summary>
public enum FillOrigin
{
    /// <summary>
    /// A horizontal fill tests for Right and treats the other values as Left; a vertical one tests
    /// for Top and treats the rest as Bottom.
    /// </summary>
    Top,
    Right,
    Bottom,
    Left,
}

/// <summary>A sprite (or a plain colour without one) drawn in its rectangle, plainly, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;
    private bool preserveAspect;
    private bool fillCenter = true;
    private FillMethod fillMethod = FillMethod.Radial360;
    private FillOrigin fillOrigin = FillOrigin.Top;
    private bool fillClockwise = true;
    private float fillAmount = 1;
    private float pixelsPerUnitMultiplier = 1;

    /// <summary>
    /// Marks the layout, since the preferred size is read from the sprite.
    /// </summary>
    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetLayoutDirty(); } }
    public ImageType Type { get => type; set { type = value; SetMeshDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { preserveAspect = value; SetMeshDirty(); } }
    public bool FillCenter { get => fillCenter; set { fillCenter = value; SetMeshDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { fillMethod = value; SetMeshDirty(); } }
    public FillOrigin FillOrigin { get => fillOrigin; set { fillOrigin = value; SetMeshDirty(); } }
    public bool FillClockwise { get => fillClockwise; set { fillClockwise = value; SetMeshDirty(); } }

    /// <summary>0..1 of the picture shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // Math.Clamp lets NaN through, and NaN equals nothing, so it would pass the check
            // below and reach the mesh; it counts as 0 instead.
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (v == fillAmount) return;
            fillAmount = v;
            SetMeshDirty();
        }
    }

    /// <summary>Scales a sliced sprite's borders; 2 makes the corners half as large.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set
        {
            // Written as a negation so that NaN is refused too; zero would make BorderScale a zero
            // divisor.
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the multiplier must be positive");
            pixelsPerUnitMultiplier = value;
            SetMeshDirty();
        }
    }

    protected internal override object? MainTexture => sprite?.Texture;

    /// <summary>
    /// A sliced image asks for at least its two borders at drawn size: borders of 10 and 10 with a
    /// BorderScale of 2 need 10.
    /// </summary>
    public float MinWidth => type == ImageType.Sliced && sprite != null ? (sprite.Border.X + sprite.Border.Z) / BorderScale : 0;
    public float MinHeight => type == ImageType.Sliced && sprite != null ? (sprite.Border.Y + sprite.Border.W) / BorderScale : 0;
    public float PreferredWidth => sprite?.Rect.Width ?? 0;
    public float PreferredHeight => sprite?.Rect.Height ?? 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>
    /// Divisor for border sizes, 1 at 100 pixels per unit and multiplier 1. A sprite of 200 pixels
    /// per unit gives 2, so its borders are drawn half as large.
    /// </summary>
    private float BorderScale => pixelsPerUnitMultiplier * (sprite?.PixelsPerUnit ?? 100f) / 100f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        RectTransform.SizeDelta = sprite.Rect.Size;
    }

    protected internal override void PopulateMesh(UIMeshWriter w, Rect rect)
    {
        var (uvMin, uvMax) = SpriteUv();
        switch (type)
        {
            // A sliced image without a sprite or borders has nothing to slice and falls to the
            // plain quad. This path takes the whole rectangle and skips Fit, so PreserveAspect has
            // no effect on it.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                NineSlice.Write(w, rect, sprite, 1f / BorderScale, fillCenter, Color);
                break;
            case ImageType.Filled:
                WriteFilled(w, Fit(rect), uvMin, uvMax);
                break;
            default:
                var r = Fit(rect);
                w.AddQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), uvMin, uvMax, Color);
                break;
        }
    }

    /// <summary>Texture points of the sprite's lower-left and upper-right corners (textures count V downwards).</summary>
    private (Vector2 Min, Vector2 Max) SpriteUv()
    {
        if (sprite == null) return (Vector2.Zero, Vector2.One);
        var (min, max) = sprite.Uv;
        // The V values are swapped to put the larger one at the bottom: (0, 0.25) to (0.5, 0.75)
        // becomes (0, 0.75) and (0.5, 0.25).
        return (new Vector2(min.X, max.Y), new Vector2(max.X, min.Y));
    }

    private Rect Fit(Rect rect)
    {
        // Both heights are divisors below, so a flat sprite or rectangle is returned unfitted.
        if (!preserveAspect || sprite == null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        float spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        float rectAspect = rect.Width / rect.Height;
        // The relatively wider sprite keeps the full width and is centred vertically: 200 by 100
        // in a 100 by 100 rectangle gives height 50, moved up by 25. Otherwise the height is kept
        // and the width is centred.
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
        }
        float wNew = rect.Height * spriteAspect;
        return new Rect(rect.X + (rect.Width - wNew) / 2, rect.Y, wNew, rect.Height);
    }

    private void WriteFilled(UIMeshWriter w, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        if (fillAmount <= 0) return;
        if (fillMethod == FillMethod.Radial360)
        {
            RadialFill.Write(w, r, uvMin, uvMax, fillAmount, fillOrigin, fillClockwise, Color);
            return;
        }
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float u0 = uvMin.X, u1 = uvMax.X, v0 = uvMin.Y, v1 = uvMax.Y;
        if (fillMethod == FillMethod.Horizontal)
        {
            // Position and texture are cut by the same fraction, so the picture is uncovered
            // rather than squeezed: at 0.25 from the left, a 200 wide image draws 50 units with
            // the first quarter of its texture.
            if (fillOrigin == FillOrigin.Right) { x0 = x1 - r.Width * fillAmount; u0 = u1 - (u1 - u0) * fillAmount; }
            else { x1 = x0 + r.Width * fillAmount; u1 = u0 + (u1 - u0) * fillAmount; }
        }
        else
        {
            // V falls from bottom to top here, so v1 - v0 is negative; the interpolation works in
            // either direction.
            if (fillOrigin == FillOrigin.Top) { y0 = y1 - r.Height * fillAmount; v0 = v1 - (v1 - v0) * fillAmount; }
            else { y1 = y0 + r.Height * fillAmount; v1 = v0 + (v1 - v0) * fillAmount; }
        }
        w.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(u0, v0), new Vector2(u1, v1), Color);
    }
}
