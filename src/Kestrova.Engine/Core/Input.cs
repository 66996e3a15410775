using System.Numerics;

namespace Kestrova.Engine;

/// <summary>Keys the program cares about; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Home,
    End,
    Delete,
    Shift,
    Control,
}

/// <summary>
/// Keyboard and pointer state for the current frame. Hosts (the window, the driver, tests) inject raw
/// events; they take effect at the start of the next frame, so a frame sees a consistent state.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> DownThisFrame = new();
    private static readonly HashSet<Key> UpThisFrame = new();
    private static readonly List<(Key Key, bool Down)> PendingKeys = new();
    private static readonly List<char> PendingChars = new();
    private static readonly List<char> CharsThisFrame = new();
    private static readonly List<Key> PendingPresses = new();
    private static readonly List<Key> PressesThisFrame = new();
    private static readonly object Gate = new();

    static Input() => LifetimeRegistry.Register(typeof(Input), Reset, ResetOrder.Engine);

    /// <summary>Typed characters of this frame, for text fields.</summary>
    public static IReadOnlyList<char> Characters => CharsThisFrame;

    /// <summary>
    /// Every press of this frame in order, the keyboard's own repeats of a held key included: three quick
    /// Backspaces inside one frame are three presses here, though <see cref="GetKeyDown"/> sees one.
    /// </summary>
    public static IReadOnlyList<Key> KeyPresses => PressesThisFrame;

    public static bool GetKey(Key key) => Held.Contains(key);

    public static bool GetKeyDown(Key key) => DownThisFrame.Contains(key);

    public static bool GetKeyUp(Key key) => UpThisFrame.Contains(key);

    public static void InjectKey(Key key, bool down)
    {
        lock (Gate)
        {
            PendingKeys.Add((key, down));
            if (down) PendingPresses.Add(key);
        }
    }

    /// <summary>The keyboard repeating a held key.</summary>
    public static void InjectKeyRepeat(Key key)
    {
        lock (Gate) PendingPresses.Add(key);
    }

    public static void InjectCharacter(char c)
    {
        lock (Gate) PendingChars.Add(c);
    }

    /// <summary>Pointer position in screen pixels of the logical frame (origin top-left).</summary>
    public static Vector2 PointerPosition { get; internal set; }

    internal static void BeginFrame()
    {
        DownThisFrame.Clear();
        UpThisFrame.Clear();
        CharsThisFrame.Clear();
        PressesThisFrame.Clear();
        lock (Gate)
        {
            PressesThisFrame.AddRange(PendingPresses);
            PendingPresses.Clear();
            foreach (var (key, down) in PendingKeys)
            {
                if (down) { if (Held.Add(key)) DownThisFrame.Add(key); }
                else if (Held.Remove(key)) UpThisFrame.Add(key);
            }
            PendingKeys.Clear();
            CharsThisFrame.AddRange(PendingChars);
            PendingChars.Clear();
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Held.Clear(); DownThisFrame.Clear(); UpThisFrame.Clear();
            PendingKeys.Clear(); PendingChars.Clear(); CharsThisFrame.Clear();
            PendingPresses.Clear(); PressesThisFrame.Clear();
        }
        PointerPosition = default;
    }
}
