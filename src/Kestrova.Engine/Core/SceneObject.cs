namespace Kestrova.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent, children and components.
/// Only the main thread may touch it.
/// </summary>
public sealed partial class SceneObject
{
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private List<Action>? destroyedCallbacks;

    /// <summary>Makes an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
    {
        ThreadGuard.AssertMainThread("SceneObject");
        this.name = name ?? "";
        Transform = new Transform();
        AttachComponent(Transform);
        if (parent != null)
        {
            Parent = parent;
            Scene = parent.Scene;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            Scene = SceneManager.SceneForNewObjects();
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public string Name
    {
        get => name;
        set { ThreadGuard.AssertMainThread("SceneObject.Name"); name = value ?? ""; }
    }

    public Transform Transform { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildList => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene that owns this object's root.</summary>
    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>True after the object was destroyed (at the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the call to Destroy until the object is gone.</summary>
    public bool IsDestroying { get; private set; }

    public string Path => Parent == null ? name : Parent.Path + "/" + name;

    /// <summary>Runs when the object is destroyed; at once if it already is.</summary>
    public void OnDestroyed(Action callback)
    {
        if (IsDestroyed) { callback(); return; }
        (destroyedCallbacks ??= new()).Add(callback);
    }

    public void RemoveDestroyedCallback(Action callback) => destroyedCallbacks?.Remove(callback);

    public void SetActive(bool value)
    {
        ThreadGuard.AssertMainThread("SceneObject.SetActive");
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        bool parentActive = Parent?.activeInHierarchy ?? true;
        UpdateHierarchyActive(parentActive && activeSelf);
    }

    private void UpdateHierarchyActive(bool newValue)
    {
        if (newValue == activeInHierarchy) return;
        activeInHierarchy = newValue;
        if (newValue)
        {
            // Parents wake before children, as a parent's Awake may prepare what children need.
            foreach (var c in components.ToArray()) RefreshComponentState(c);
            foreach (var child in children.ToArray())
                child.UpdateHierarchyActive(child.activeSelf);
        }
        else
        {
            foreach (var c in components.ToArray()) RefreshComponentState(c);
            foreach (var child in children.ToArray())
                child.UpdateHierarchyActive(false);
        }
    }

    public void SetParent(SceneObject? newParent, bool worldPositionStays = false)
    {
        ThreadGuard.AssertMainThread("SceneObject.SetParent");
        if (newParent == Parent) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"\"{name}\" cannot become a child of its own descendant");
        var worldPos = Transform.Position;
        if (Parent != null) Parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetScene(newParent.Scene);
        }
        else
        {
            var scene = Scene.IsPersistent ? Scene : SceneManager.SceneForNewObjects();
            scene.AddRoot(this);
            SetScene(scene);
        }
        Transform.MarkChanged();
        UpdateHierarchyActive((newParent?.activeInHierarchy ?? true) && activeSelf);
        if (worldPositionStays)
        {
            // Read the place under the new parent first: a laid-out transform measures the move from
            // where the new parent puts it, not from where the old one did.
            _ = Transform.Position;
            Transform.Position = worldPos;
        }
    }

    private void SetScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetScene(scene);
    }

    internal int RootIndex() => Scene.RootList.IndexOf(this);

    internal void SetSiblingIndex(int index)
    {
        ThreadGuard.AssertMainThread("SetSiblingIndex");
        var list = Parent?.children ?? Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Transform.MarkChanged();
    }

    /// <summary>Keeps this root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ThreadGuard.AssertMainThread("DontDestroyOnLoad");
        if (obj.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; \"{obj.Name}\" has a parent");
            return;
        }
        if (obj.Scene.IsPersistent) return;
        obj.Scene.RemoveRoot(obj);
        SceneManager.PersistentScene.AddRoot(obj);
        obj.SetScene(SceneManager.PersistentScene);
    }

    public override string ToString() => $"SceneObject \"{Path}\"";
}
