using Kestrova.Engine;

public static class UtilityExtensions
{
    /// <summary>
    /// The first <typeparamref name="T"/> of each child (direct children, or every active descendant), never
    /// the object's own. Null when the object has no children or nothing was found.
    /// </summary>
    public static T[]? GetComponentsOnlyInChildren<T>(this Component script, bool isRecursive) where T : class
    {
        var self = script.SceneObject;
        if (self.Children.Count == 0) return null;
        var found = new List<T>();
        if (!isRecursive)
        {
            foreach (var child in self.Children)
            {
                var c = child.GetComponent<T>();
                if (c != null) found.Add(c);
            }
        }
        else
        {
            var descendants = new HashSet<Transform>(self.GetComponentsInChildren<Transform>(includeInactive: false));
            descendants.Remove(self.Transform);
            foreach (var t in descendants)
            {
                var c = t.SceneObject.GetComponent<T>();
                if (c != null) found.Add(c);
            }
        }
        return found.Count == 0 ? null : found.ToArray();
    }
}
