using Kestrova.Engine;

/// <summary>Gives plain classes a per-frame hook and a place to run routines.</summary>
public class MonoController : Component
{
    private event Action? updateEvent;

    protected override void Awake()
    {
        // Kept from the moment it exists: a scene load in its first frame must not take the runner away.
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Update() => updateEvent?.Invoke();

    public void AddUpdateListener(Action fun) => updateEvent += fun;

    public void RemoveUpdateListener(Action fun) => updateEvent -= fun;
}
