using System.Numerics;

namespace Kestrova.Engine.UI;

public enum PointerEventKind
{
    Down,
    Move,
    Up,
    /// <summary>A wheel or two-finger scroll; <see cref="PointerEvent.ScrollDelta"/> says how far (Y positive = away from the user).</summary>
    Scroll,
    /// <summary>A right click (or a two-finger tap): asks for what a control can tell about itself.</summary>
    SecondaryClick,
}

/// <summary>
/// One raw pointer event as a person makes it: a mouse button or a finger going down, moving, going up.
/// <see cref="Position"/> is in logical screen pixels, origin top-left. Each finger has its own id.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId = 0, Vector2 ScrollDelta = default);
