using System.Collections;

namespace Kestrova.Engine;

/// <summary>
/// A frame-stepped routine: an iterator whose yields say when to resume (null for the next frame, an
/// <see cref="IWait"/>, a <see cref="WaitForEndOfFrame"/>, a nested iterator or another routine).
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new();

    internal Routine(Component? owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal object? Waiting { get; set; }

    /// <summary>Frame in which the routine last yielded; ordinary waits resume on a later frame only.</summary>
    internal int YieldFrame { get; private set; }

    internal bool AtEndOfFrame => Waiting is WaitForEndOfFrame;

    bool IWait.KeepWaiting => IsRunning;

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        Waiting = null;
        Owner?.ForgetRoutine(this);
    }

    /// <summary>Whether the routine is ready to take its next step in this phase.</summary>
    internal bool Ready(bool endOfFramePhase)
    {
        if (!IsRunning) return false;
        if (Waiting is WaitForEndOfFrame) return endOfFramePhase;
        if (endOfFramePhase || GameTime.FrameCount <= YieldFrame) return false;
        return Waiting is not IWait w || !w.KeepWaiting;
    }

    /// <summary>Runs until the next yield that has to wait. Returns false when the routine ended.</summary>
    internal bool Step()
    {
        Waiting = null;
        YieldFrame = GameTime.FrameCount;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Waiting = top.Current;
                    return true;
            }
        }
        Finish();
        return false;
    }
}
