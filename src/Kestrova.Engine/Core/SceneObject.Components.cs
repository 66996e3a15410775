/*
 * Attaches, looks up and detaches the components of an object and keeps their lifecycle flags in
 * step with its active state. Both public AddComponent overloads end in the private one, which
 * puts the component into the components list and calls RefreshComponentState, so on an active
 * object Awake and OnEnable have normally run before the add returns. The lookups walk that same
 * list and pass over entries marked destroyed.
 */
namespace Kestrova.Engine;

public sealed partial class SceneObject
{
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        ThreadGuard.AssertMainThread("AddComponent");
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed \"{name}\"");
        if (component is Transform t)
        {
            // An object has one transform, so asking for the type it already has returns the
            // current one and drops the new instance.
            if (Transform.GetType() == t.GetType()) return Transform;
            // A more specific transform (a UI rectangle) takes over position and scale of the plain one.
            t.CopyFrom(Transform);
            // Reusing the slot keeps the transform's place in the list; IndexOf must run while the
            // property still refers to the old one.
            components[components.IndexOf(Transform)] = t;
            t.SceneObject = this;
            Transform.SceneObject = this;
            Transform.destroyed = true;
            Transform = t;
            RefreshComponentState(t);
            return t;
        }
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        // Owner and list entry come first because the refresh may run Awake, which can already
        // look up sibling components.
        component.SceneObject = this;
        components.Add(component);
        RefreshComponentState(component);
    }

    /// <summary>Brings a component's lifecycle in line with its enabled flag and the object's active state.</summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.destroyed) return;
        bool live = activeInHierarchy && !IsDestroyed;
        if (live && !c.awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake does not run Awake
            // again.
            c.awoken = true;
            Lifecycle.Invoke(c, LifecyclePhase.Awake);
            // Awake itself may destroy the component or deactivate the object; OnEnable must not
            // follow then.
            if (c.destroyed || !activeInHierarchy) return;
        }
        // Enabled is read after Awake, so a component that switches itself off there gets no
        // OnEnable.
        bool shouldBeEnabled = live && c.Enabled && c.awoken;
        if (shouldBeEnabled && !c.enabledCallbackDone)
        {
            c.enabledCallbackDone = true;
            FrameLoop.Register(c);
            Lifecycle.Invoke(c, LifecyclePhase.OnEnable);
        }
        else if (!shouldBeEnabled && c.enabledCallbackDone)
        {
            c.enabledCallbackDone = false;
            FrameLoop.Unregister(c);
            c.StopAllRoutines();
            Lifecycle.Invoke(c, LifecyclePhase.OnDisable);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class =>
        components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>First component of <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of <typeparamref name="T"/> on this object and below, depth first, own first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result.ToArray();

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed) into.Add(t);
            foreach (var child in o.children) Collect(child, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over a parent's; active state is not
        // checked.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Only takes the component off the list; DestroyComponentNow has run its callbacks by then.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);
}
