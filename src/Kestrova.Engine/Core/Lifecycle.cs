/*
 * Dispatches a phase to the component's matching Invoke method and logs what it throws; callers
 * get no failure signal, so a component whose Awake failed still counts as awoken and can go on to
 * OnEnable.
 */
namespace Kestrova.Engine;

internal enum LifecyclePhase
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

/// <summary>Calls a lifecycle method; one component's error is logged and never stops the frame.</summary>
internal static class Lifecycle
{
    public static void Invoke(Component c, LifecyclePhase phase)
    {
        try
        {
            // There is no default case: a phase added to the enum without a case here would be
            // skipped silently.
            switch (phase)
            {
                case LifecyclePhase.Awake: c.InvokeAwake(); break;
                case LifecyclePhase.OnEnable: c.InvokeOnEnable(); break;
                case LifecyclePhase.Start: c.InvokeStart(); break;
                case LifecyclePhase.Update: c.InvokeUpdate(); break;
                case LifecyclePhase.LateUpdate: c.InvokeLateUpdate(); break;
                case LifecyclePhase.OnDisable: c.InvokeOnDisable(); break;
                case LifecyclePhase.OnDestroy: c.InvokeOnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{phase} of {c} failed: {ex}");
        }
    }
}
