using System.Numerics;
using Kestrova.Engine.UI;
using Kestrova.Engine.Window;

namespace Kestrova.Desktop.Hosting;

/// <summary>
/// Hands the window's mouse and touch input to the UI's pointer dispatcher, as the same down, move and up
/// events the driver and the tests inject.
/// </summary>
internal static class WindowPointerBridge
{
    private static readonly Dictionary<int, Vector2> LastPositions = new();

    /// <summary>Feeds one frame's pointers; true when a pointer moved.</summary>
    public static bool Feed(FrameInput input)
    {
        bool moved = false;
        foreach (var p in input.Pointers)
        {
            if (LastPositions.TryGetValue(p.PointerId, out var last) && last == p.Position) continue;
            LastPositions[p.PointerId] = p.Position;
            PointerInput.Move(p.Position, p.PointerId);
            moved = true;
        }
        foreach (var b in input.Buttons)
        {
            if (b.Button == PointerButton.Right)
            {
                if (!b.IsDown) PointerInput.SecondaryClick(b.Position);
                continue;
            }
            if (b.Button != PointerButton.Left) continue;
            if (b.IsDown) PointerInput.Down(b.Position, b.PointerId);
            else PointerInput.Up(b.Position, b.PointerId);
        }
        if (input.Wheel != 0 && input.Pointers.Count > 0)
            PointerInput.Scroll(input.Pointers[0].Position, new Vector2(0, input.Wheel));
        return moved;
    }
}
