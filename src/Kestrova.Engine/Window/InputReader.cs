using System.Text;
using RL = Raylib_cs;

namespace Kestrova.Engine.Window;

/// <summary>
/// Turns Raylib's polled input into plain per-frame data, losing nothing between frames. Every poll of the
/// window's events forgets what the one before it brought (its key queue, its characters, its wheel, its
/// button changes), and several polls can come between two frames (while the window waits for input), so
/// <see cref="Collect"/> runs after each poll and keeps everything, in order, until a frame reads it.
/// Raylib reports key presses as a queue but releases only per key, so keys seen going down are remembered
/// until they come up; button presses and releases come from the X server's raw events where it has them,
/// since Raylib's button state misses a press and release that fall between two polls.
/// </summary>
internal sealed class InputReader
{
    private static readonly (RL.MouseButton Raylib, PointerButton Ours, int X11)[] Buttons =
    [
        (RL.MouseButton.Left, PointerButton.Left, 1),
        (RL.MouseButton.Right, PointerButton.Right, 3),
        (RL.MouseButton.Middle, PointerButton.Middle, 2),
    ];

    private readonly RawButtonEvents? raw;
    private readonly string? rawRefused;
    private readonly HashSet<int> held = [];
    private readonly bool[] down = new bool[Buttons.Length];
    private readonly List<PointerButtonEvent> buttons = [];
    private readonly List<KeyEvent> keys = [];
    private readonly StringBuilder text = new();
    private float wheel;
    private int rawSeen, offWindow;
    private string lastOffWindow = "";

    public InputReader()
    {
        raw = RawButtonEvents.OfProcess(out rawRefused);
        raw?.Discard();
        if (raw == null && OperatingSystem.IsLinux()) Log.Warning($"Quick clicks may be missed: {rawRefused}; the pointer buttons are read from the " +
            "window's state");
    }

    /// <summary>True when a press, release, key, character or wheel step is waiting for the next frame.</summary>
    public bool HasPending => buttons.Count > 0 || keys.Count > 0 || text.Length > 0 || wheel != 0;

    /// <summary>Keeps what the last poll of the window's events brought; call after every poll.</summary>
    public void Collect(Letterbox letterbox)
    {
        var window = RL.Raylib.GetMousePosition();
        var logical = letterbox.ToLogical(window);
        if (raw != null) raw.Drain((x11, isDown) => OnButton(x11, isDown, logical));
        else
        {
            for (int i = 0; i < Buttons.Length; i++)
            {
                if (RL.Raylib.IsMouseButtonPressed(Buttons[i].Raylib)) Change(i, true, logical);
                if (RL.Raylib.IsMouseButtonReleased(Buttons[i].Raylib)) Change(i, false, logical);
            }
        }

        foreach (int code in held.ToArray())
        {
            var key = (RL.KeyboardKey)code;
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
            // A key that went down and up again before the previous frame read it counts once more.
            if (!held.Add(code)) keys.Add(new KeyEvent((Key)code, KeyAction.Released));
            keys.Add(new KeyEvent((Key)code, KeyAction.Pressed));
        }

        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c)) text.Append(new Rune(c).ToString());
        }
        wheel += RL.Raylib.GetMouseWheelMove();
    }

    /// <summary>What happened since the previous frame read; the pointer where it is now.</summary>
    public FrameInput Read(Letterbox letterbox)
    {
        var window = RL.Raylib.GetMousePosition();
        var logical = letterbox.ToLogical(window);
        var pointers = new[] { new PointerSample(0, logical, down[0], letterbox.Contains(window)) };
        var input = new FrameInput(pointers, buttons.ToArray(), keys.ToArray(), text.ToString(), wheel);
        buttons.Clear();
        keys.Clear();
        text.Clear();
        wheel = 0;
        return input;
    }

    private void OnButton(int x11, bool isDown, System.Numerics.Vector2 logical)
    {
        int i = Array.FindIndex(Buttons, b => b.X11 == x11);
        if (i < 0) return;
        rawSeen++;
        // Raw events are the whole screen's: a press counts when the pointer is over this window, and a
        // release ends a press this window took, wherever the pointer went meanwhile. The display says where
        // the pointer is; the windowing library's own enter and leave can lag behind a window just shown.
        if (isDown && !PointerOverWindow())
        {
            offWindow++;
            return;
        }
        Change(i, isDown, logical);
    }

    private bool PointerOverWindow()
    {
        if (raw?.PointerOnScreen() is not { } at) return RL.Raylib.IsCursorOnScreen();
        var corner = RL.Raylib.GetWindowPosition();
        bool over = at.X >= corner.X && at.Y >= corner.Y && at.X < corner.X + RL.Raylib.GetScreenWidth() && at.Y < corner.Y + RL.Raylib.GetScreenHeight();
        if (!over) lastOffWindow = $"pointer {at.X},{at.Y}, window {corner.X},{corner.Y} {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()}";
        return over;
    }

    /// <summary>How the buttons are read, for a failing test to say why a press went missing.</summary>
    internal string Describe() => raw == null
        ? $"buttons from the windowing library's state (no raw events: {rawRefused})"
        : $"raw button events: {rawSeen} seen, {raw.Unread} unread, {offWindow} presses off the window" +
            (offWindow > 0 ? $" (last: {lastOffWindow})" : "");

    private void Change(int button, bool isDown, System.Numerics.Vector2 logical)
    {
        if (down[button] == isDown) return;
        down[button] = isDown;
        buttons.Add(new PointerButtonEvent(0, Buttons[button].Ours, isDown, logical));
    }
}
