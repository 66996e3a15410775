using System.Numerics;

namespace Kestrova.Engine.Window;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>Where a pointer is this frame, in logical pixels. Id 0 is the mouse.</summary>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool IsDown, bool IsInsideFrame);

/// <summary>A button went down or up this frame, at a logical position.</summary>
public readonly record struct PointerButtonEvent(int PointerId, PointerButton Button, bool IsDown, Vector2 Position);

public enum KeyAction
{
    Pressed,
    Repeated,
    Released,
}

/// <summary>A key change this frame. <see cref="Key"/> values are the GLFW key codes (letters and digits are their ASCII upper case).</summary>
public readonly record struct KeyEvent(Key Key, KeyAction Action);

/// <summary>What the person did since the previous frame.</summary>
public sealed class FrameInput
{
    public static readonly FrameInput Empty = new([], [], [], "", 0f);

    public FrameInput(IReadOnlyList<PointerSample> pointers, IReadOnlyList<PointerButtonEvent> buttons, IReadOnlyList<KeyEvent> keys, string text, float wheel)
    {
        Pointers = pointers;
        Buttons = buttons;
        Keys = keys;
        Text = text;
        Wheel = wheel;
    }

    public IReadOnlyList<PointerSample> Pointers { get; }
    public IReadOnlyList<PointerButtonEvent> Buttons { get; }
    public IReadOnlyList<KeyEvent> Keys { get; }

    /// <summary>Characters typed, in order, for text fields.</summary>
    public string Text { get; }

    /// <summary>Wheel steps, positive away from the person.</summary>
    public float Wheel { get; }
}
