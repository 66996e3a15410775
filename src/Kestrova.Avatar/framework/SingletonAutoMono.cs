using Kestrova.Engine;

/// <summary>A scene-object singleton that makes its own object, named after the class, kept across scene loads.</summary>
public class SingletonAutoMono<T> : Component where T : SingletonAutoMono<T>, new()
{
    protected static T? instance;

    static SingletonAutoMono() => LifetimeRegistry.Register(typeof(SingletonAutoMono<T>), () => instance = null);

    public static T GetInstance()
    {
        if (instance == null || instance.IsDestroyed)
        {
            var obj = new SceneObject(typeof(T).Name);
            SceneObject.DontDestroyOnLoad(obj);
            instance = obj.AddComponent<T>();
        }
        return instance;
    }
}
