using System.Collections;
using Kestrova.Engine;

public static class InvokeExtend
{
    /// <summary>Calls <paramref name="f"/> once after <paramref name="delay"/> seconds of game time, unless <paramref name="mb"/> is switched off or
    /// destroyed first.</summary>
    public static Routine Invoke(this Component mb, Action f, float delay) => mb.StartRoutine(DelayedCall(f, delay));

    private static IEnumerator DelayedCall(Action f, float delay)
    {
        yield return new WaitForSeconds(delay);
        f();
    }
}
