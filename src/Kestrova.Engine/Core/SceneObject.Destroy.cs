namespace Kestrova.Engine;

public sealed partial class SceneObject
{
    /// <summary>Destroys the object and its subtree at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroying) return;
        ThreadGuard.AssertMainThread("Destroy");
        obj.IsDestroying = true;
        FrameLoop.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the current frame; a transform goes only with its object.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed || component.destroyPending) return;
        ThreadGuard.AssertMainThread("Destroy");
        if (component is Transform) throw new InvalidOperationException("a transform goes only with its object");
        component.destroyPending = true;
        FrameLoop.QueueDestroy(component);
    }

    /// <summary>Destroys now. Scene loads and tests use it; game code prefers <see cref="Destroy(SceneObject)"/>.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        ThreadGuard.AssertMainThread("DestroyImmediate");
        obj.IsDestroying = true;
        obj.TearDown(detach: true);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        var owner = c.SceneObject;
        if (c.enabledCallbackDone)
        {
            c.enabledCallbackDone = false;
            FrameLoop.Unregister(c);
            c.StopAllRoutines();
            Lifecycle.Invoke(c, LifecyclePhase.OnDisable);
        }
        c.destroyed = true;
        if (c.awoken) Lifecycle.Invoke(c, LifecyclePhase.OnDestroy);
        owner?.RemoveComponent(c);
    }

    internal void TearDown(bool detach)
    {
        if (IsDestroyed) return;
        // Disable the whole subtree first so no component sees a half-destroyed neighbour in OnDisable.
        if (activeInHierarchy) UpdateHierarchyActive(false);
        foreach (var child in children.ToArray()) child.TearDown(detach: false);
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken) Lifecycle.Invoke(c, LifecyclePhase.OnDestroy);
        }
        IsDestroyed = true;
        if (detach)
        {
            if (Parent != null) Parent.children.Remove(this);
            else Scene.RemoveRoot(this);
        }
        var callbacks = destroyedCallbacks;
        destroyedCallbacks = null;
        if (callbacks != null)
            foreach (var cb in callbacks)
            {
                try { cb(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
    }
}
