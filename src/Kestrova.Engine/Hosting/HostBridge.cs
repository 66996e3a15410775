using System.Reflection;

namespace Kestrova.Engine;

public enum HostDelivery
{
    Delivered,
    ObjectNotFound,
    MethodNotFound,
    Failed,
}

/// <summary>
/// The seam to the app that embeds the program. The host delivers a message by naming a receiver object, a
/// method and one text argument; the bridge calls that method on the main thread. Messages to the host are
/// plain texts handed to whoever listens (a channel, the demo host).
/// </summary>
public static class HostBridge
{
    /// <summary>Raised for every message the program sends to the host, on the sender's thread.</summary>
    public static event Action<string>? MessageToHost;

    static HostBridge() => LifetimeRegistry.Register(typeof(HostBridge), Reset, ResetOrder.Engine);

    /// <summary>
    /// Raised on the main thread when the app around the program hands the screen back to it: a page of its own
    /// closed, or the window came to the front again. What the program shows may have changed meanwhile (stars
    /// bought on the host's page), so a scene reads again what the host's pages can change.
    /// </summary>
    public static event Action? Resumed;

    public static void NotifyResumed()
    {
        ThreadGuard.AssertMainThread("HostBridge.NotifyResumed");
        Resumed?.Invoke();
    }

    public static void SendToHost(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Log.Info("SendMessageToHost " + message);
        MessageToHost?.Invoke(message);
    }

    /// <summary>
    /// Calls <paramref name="method"/>(<paramref name="argument"/>) on the first component of the active object
    /// named <paramref name="objectName"/> that has a public method of that name taking one text.
    /// Only such methods can be reached: nothing else of the program is callable from outside.
    /// </summary>
    public static HostDelivery Deliver(string objectName, string method, string argument)
    {
        ThreadGuard.AssertMainThread("HostBridge.Deliver");
        var target = SceneObject.Find(objectName);
        if (target == null) return HostDelivery.ObjectNotFound;
        foreach (var component in target.Components)
        {
            var m = FindReceiver(component.GetType(), method);
            if (m == null) continue;
            try
            {
                m.Invoke(component, [argument]);
                return HostDelivery.Delivered;
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"{component.GetType().Name}.{method} failed: {ex.InnerException}");
                return HostDelivery.Failed;
            }
        }
        return HostDelivery.MethodNotFound;
    }

    /// <summary>Queues a delivery from any thread; it happens during the next frame.</summary>
    public static void Post(string objectName, string method, string argument, Action<HostDelivery>? done = null)
    {
        var ctx = MainThreadContext.Instance ?? throw new InvalidOperationException("the engine is not running");
        ctx.Post(_ => done?.Invoke(Deliver(objectName, method, argument)), null);
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
        if (m == null || m.IsSpecialName || m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(object)) return null;
        return m;
    }

    internal static void Reset()
    {
        MessageToHost = null;
        Resumed = null;
    }
}
