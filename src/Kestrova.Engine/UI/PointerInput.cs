using System.Numerics;

namespace Kestrova.Engine.UI;

/// <summary>
/// The one door for pointer input: the window host, the driver channel and tests inject events here (from
/// any thread); the UI handles them in order at the start of the next frame.
/// </summary>
public static class PointerInput
{
    private static readonly List<PointerEvent> Pending = new();
    private static readonly object Gate = new();

    static PointerInput() => LifetimeRegistry.Register(typeof(PointerInput), Reset, ResetOrder.Engine);

    public static void Inject(PointerEvent e)
    {
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
            throw new ArgumentException($"pointer position {e.Position} is not finite", nameof(e));
        lock (Gate) Pending.Add(e);
        if (EngineRuntime.IsRunning && ThreadGuard.IsMainThread) UISystems.EnsureInstalled();
    }

    public static void Down(Vector2 position, int pointerId = 0) => Inject(new PointerEvent(PointerEventKind.Down, position, pointerId));

    public static void Move(Vector2 position, int pointerId = 0) => Inject(new PointerEvent(PointerEventKind.Move, position, pointerId));

    public static void Up(Vector2 position, int pointerId = 0) => Inject(new PointerEvent(PointerEventKind.Up, position, pointerId));

    public static void Scroll(Vector2 position, Vector2 delta) => Inject(new PointerEvent(PointerEventKind.Scroll, position, 0, delta));

    public static void SecondaryClick(Vector2 position) => Inject(new PointerEvent(PointerEventKind.SecondaryClick, position));

    /// <summary>Events waiting for the next frame.</summary>
    public static int PendingCount
    {
        get { lock (Gate) return Pending.Count; }
    }

    internal static PointerEvent[] Take()
    {
        lock (Gate)
        {
            if (Pending.Count == 0) return [];
            var events = Pending.ToArray();
            Pending.Clear();
            return events;
        }
    }

    internal static void Reset()
    {
        lock (Gate) Pending.Clear();
    }
}
