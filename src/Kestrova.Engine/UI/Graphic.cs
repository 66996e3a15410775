using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>A visible UI element: it has a colour, writes geometry for its canvas and can be hit by the pointer.</summary>
public abstract class Graphic : UIBehaviour
{
    private Color color = Color.White;
    private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetMeshDirty(); }
    }

    /// <summary>The colour's alpha; fades change only this.</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    /// <summary>The control whose state tints this graphic (a button's background, a toggle's checkmark).</summary>
    internal Selectable? TintedBy { get; set; }

    /// <summary>The tint the state of the control that owns this graphic puts on it (white when none).</summary>
    public Color StateTint => TintedBy is { IsDestroyed: false } s ? s.TintFor(this) : Color.White;

    /// <summary>Whether the pointer stops at this graphic (and reaches the controls on and above it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>What the geometry samples: a <see cref="Texture2D"/>, a render texture, or null for white.</summary>
    protected internal virtual object? MainTexture => null;

    protected internal virtual BlendMode Blend => BlendMode.Alpha;

    /// <summary>Writes the geometry, in this rectangle's space.</summary>
    protected internal abstract void PopulateMesh(UIMeshWriter writer, Rect rect);

    /// <summary>Whether a screen point hits this graphic; the rectangle by default.</summary>
    public virtual bool IsHit(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => SetLayoutDirty();

    /// <summary>Call after changing what <see cref="PopulateMesh"/> writes.</summary>
    public void SetVerticesDirty() => SetMeshDirty();
}
