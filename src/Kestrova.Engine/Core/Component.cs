using System.Collections;

namespace Kestrova.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added to an object active in the hierarchy (or when its object first becomes active);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, at the next frame's start phase;</item>
/// <item><see cref="Update"/> every frame, then routines resume, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when it is disabled, its object is deactivated, or before it is destroyed;</item>
/// <item><see cref="OnDestroy"/> once, when its object or it is destroyed (at the end of the frame), only if Awake ran.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCallbackDone;
    internal bool destroyed;
    internal bool destroyPending;
    internal HashSet<Routine>? routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => destroyed || SceneObject == null || SceneObject.IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            ThreadGuard.AssertMainThread(GetType().Name);
            if (enabled == value) return;
            enabled = value;
            SceneObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && awoken;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>
    /// Called on the copy after <see cref="SceneObject.Instantiate"/> cloned it field by field; lets a component
    /// drop state that must not be shared with the template (listeners, caches).
    /// </summary>
    protected virtual void OnCloned(Component template) { }

    internal void InvokeOnCloned(Component template) => OnCloned(template);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a frame-stepped routine owned by this component. Its first step runs now; it stops when this
    /// component is disabled or destroyed or its object is switched off.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ThreadGuard.AssertMainThread("StartRoutine");
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(this, steps);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {GetType().Name} on \"{SceneObject?.Name}\" is not active");
            routine.Finish();
            return routine;
        }
        (routines ??= new()).Add(routine);
        FrameLoop.Scheduler.Start(routine);
        return routine;
    }

    /// <summary>Starts the routine returned by this component's method <paramref name="methodName"/>.</summary>
    public Routine StartRoutine(string methodName, object? argument = null)
    {
        var method = GetType().GetMethod(methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var args = method.GetParameters().Length == 0 ? null : new[] { argument };
        if (method.Invoke(this, args) is not IEnumerator steps)
            throw new InvalidOperationException($"{GetType().Name}.{methodName} does not return a routine");
        return StartRoutine(steps);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray()) r.Finish();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => routines?.Remove(routine);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on \"{SceneObject?.Name}\"";
}


