namespace Kestrova.Engine;

public sealed partial class SceneObject
{
    /// <summary>Direct child named <paramref name="childName"/>, active or not.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
            if (c.name == childName && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Descendant at a slash-separated path relative to this object ("Panel/BtnConfirm").</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>First descendant (depth first, this object excluded) with the name.</summary>
    public SceneObject? FindDescendant(string descendantName, bool includeInactive = true)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed || (!includeInactive && !c.ActiveInHierarchy)) continue;
            if (c.name == descendantName) return c;
            var deeper = c.FindDescendant(descendantName, includeInactive);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public IEnumerable<SceneObject> Descendants(bool includeSelf = false)
    {
        if (includeSelf) yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.Descendants(true)) yield return d;
    }

    /// <summary>
    /// An active object by name or by absolute path ("Canvas/Panel/Btn"), searching every loaded scene,
    /// the persistent one included.
    /// </summary>
    public static SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        ThreadGuard.AssertMainThread("SceneObject.Find");
        foreach (var root in SceneManager.AllRoots())
        {
            if (nameOrPath.Contains('/'))
            {
                var parts = nameOrPath.Split('/', 2);
                if (root.name != parts[0]) continue;
                var hit = root.Find(parts[1]);
                if (hit != null && (includeInactive || hit.ActiveInHierarchy)) return hit;
                continue;
            }
            if (root.name == nameOrPath && (includeInactive || root.ActiveInHierarchy)) return root;
            var d = root.FindDescendant(nameOrPath, includeInactive);
            if (d != null && (includeInactive || d.ActiveInHierarchy)) return d;
        }
        return null;
    }

    /// <summary>Every live component of <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class =>
        SceneManager.AllRoots().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToArray();
}
