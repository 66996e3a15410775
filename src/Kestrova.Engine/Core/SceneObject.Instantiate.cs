/*
 * Deep-copies a subtree of objects in passes that must keep their order. CopyStructure clones
 * objects and components and records each original with its copy in a map, RemapFields uses that
 * map to redirect references, and InvokeOnCloned runs once the clones are remapped. Only then is
 * the copy attached to its parent or scene and activated, so lifecycle callbacks meet a finished
 * copy.
 */
using System.Collections;
using System.Reflection;

namespace Kestrova.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Leaves Transform null and adds the object to no scene; CopyStructure fills the transform
    /// from the template's components.
    /// </summary>
    private SceneObject(string name, Scene scene)
    {
        this.name = name;
        Scene = scene;
        Transform = null!;
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its subtree and components under <paramref name="parent"/>
    /// (or at the root of the active scene). References between objects and components inside the template
    /// point at their copies; references outside it stay as they are.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ThreadGuard.AssertMainThread("Instantiate");
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed \"{template.name}\"");

        // Keys match by identity, so two components that compare equal still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(template, map);
        foreach (var (original, clone) in map.ToArray())
            if (clone is Component c) RemapFields(c, map);
        foreach (var (original, clone) in map)
            if (clone is Component c) c.InvokeOnCloned((Component)original);

        copy.name = template.name + "(Clone)";
        var scene = parent?.Scene ?? SceneManager.SceneForNewObjects();
        copy.Parent = parent;
        if (parent != null) parent.children.Add(copy); else scene.AddRoot(copy);
        copy.SetScene(scene);
        copy.activeInHierarchy = false;
        // A missing parent counts as active; a template with activeSelf false gives an inactive
        // copy, whose Awake waits for activation.
        copy.UpdateHierarchyActive((parent?.activeInHierarchy ?? true) && copy.activeSelf);
        return copy;
    }

    /// <summary>Copies and keeps the template's name, as UI lists want for their rows.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent, string newName)
    {
        // Awake and OnEnable of an active copy run in here and still see the "(Clone)" name.
        var copy = Instantiate(template, parent);
        copy.name = newName;
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, SceneObject? parent = null) where T : Component
    {
        // Clones are added in the template's order, so the component at index 2 is expected to
        // have its clone at index 2.
        var index = templateComponent.SceneObject.components.IndexOf(templateComponent);
        var copy = Instantiate(templateComponent.SceneObject, parent);
        return (T)copy.components[index];
    }

    private static SceneObject CopyStructure(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.name, source.Scene) { activeSelf = source.activeSelf };
        map[source] = copy;
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            var cc = c.CloneRaw();
            cc.SceneObject = copy;
            // With awoken still true, RefreshComponentState would skip Awake on the clone.
            cc.awoken = cc.started = cc.enabledCallbackDone = cc.destroyPending = false;
            cc.routines = null;
            copy.components.Add(cc);
            if (c is Transform) copy.Transform = (Transform)cc;
            map[c] = cc;
        }
        foreach (var child in source.children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyStructure(child, map);
            cc.Parent = copy;
            copy.children.Add(cc);
        }
        return copy;
    }

    private static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        // Walks up the base types because GetFields does not return a base class's private fields;
        // stopping at Component leaves the state set by CopyStructure alone.
        for (var type = clone.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsValueType || field.IsInitOnly && field.FieldType == typeof(string)) continue;
                var value = field.GetValue(clone);
                if (value == null) continue;
                var replaced = Remap(value, map);
                if (!ReferenceEquals(replaced, value)) field.SetValue(clone, replaced);
            }
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        // An object or component not in the map lies outside the copied subtree and keeps its
        // reference.
        if (value is SceneObject or Component) return map.TryGetValue(value, out var m) ? m : value;
        if (value is ICopyOnInstantiate fresh) return fresh.CopyForInstance();
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Built anew even when no item changes, so copy and template do not share the list;
            // the recursion handles nested lists.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(item == null ? null : Remap(item, map));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            // Only values are remapped; keys go over unchanged.
            foreach (DictionaryEntry e in (IDictionary)value) dict[e.Key] = e.Value == null ? null : Remap(e.Value, map);
            return dict;
        }
        // Strings, arrays and other objects come back as the same reference, so RemapFields leaves
        // the field as it is.
        return value;
    }
}
