/*
 * Polls Raylib's mouse, keys, typed text and wheel and packs them into one FrameInput per call to
 * Read. The only state kept between calls is the set of held key codes, which Read first checks
 * for releases and repeats, then extends with new presses. Codes are cast straight to Key, so its
 * numbers must match Raylib's.
 */
using System.Text;
using RL = Raylib_cs;

namespace Kestrova.Engine.Window;

/// <summary>
/// Turns Raylib's polled state into plain per-frame data. Raylib reports presses as a queue but releases
/// only per key, so keys seen going down are remembered until they come up.
/// </summary>
internal sealed class InputReader
{
    private static readonly (RL.MouseButton Raylib, PointerButton Ours)[] Buttons =
    [
        (RL.MouseButton.Left, PointerButton.Left),
        (RL.MouseButton.Right, PointerButton.Right),
        (RL.MouseButton.Middle, PointerButton.Middle),
    ];

    private readonly HashSet<int> held = [];

    public FrameInput Read(Letterbox letterbox)
    {
        var window = RL.Raylib.GetMousePosition();
        var logical = letterbox.ToLogical(window);
        bool down = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        var pointers = new[] { new PointerSample(0, logical, down, letterbox.Contains(window)) };

        var buttons = new List<PointerButtonEvent>();
        foreach (var (raylib, ours) in Buttons)
        {
            if (RL.Raylib.IsMouseButtonPressed(raylib)) buttons.Add(new PointerButtonEvent(0, ours, true, logical));
            if (RL.Raylib.IsMouseButtonReleased(raylib)) buttons.Add(new PointerButtonEvent(0, ours, false, logical));
        }

        var keys = new List<KeyEvent>();
        // Loops over a copy because releases remove from the set. Running before the press queue
        // is drained makes a key tapped within one frame give Pressed now and Released on the next
        // call.
        foreach (int code in held.ToArray())
        {
            var key = (RL.KeyboardKey)code;
            // The IsKeyDown test catches a key whose release edge fell in an earlier frame and
            // would otherwise stay held.
            if (RL.Raylib.IsKeyReleased(key) || !RL.Raylib.IsKeyDown(key))
            {
                held.Remove(code);
                keys.Add(new KeyEvent((Key)code, KeyAction.Released));
            }
            else if (RL.Raylib.IsKeyPressedRepeat(key))
            {
                keys.Add(new KeyEvent((Key)code, KeyAction.Repeated));
            }
        }
        for (int code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
        {
            held.Add(code);
            keys.Add(new KeyEvent((Key)code, KeyAction.Pressed));
        }

        var text = new StringBuilder();
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
        {
            // The Rune constructor throws on surrogates and values above 0x10FFFF, so those are
            // dropped; 0x1F600 appends two chars.
            if (Rune.IsValid(c)) text.Append(new Rune(c).ToString());
        }

        return new FrameInput(pointers, buttons, keys, text.ToString(), RL.Raylib.GetMouseWheelMove());
    }
}
