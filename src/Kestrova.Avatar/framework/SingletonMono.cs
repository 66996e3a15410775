using Kestrova.Engine;

/// <summary>
/// A scene-object singleton placed in a scene: each one registers itself when created, a later one
/// overwriting an earlier one. Between a scene switch and the new scene's component there is none: a
/// destroyed component is never handed out.
/// </summary>
public class SingletonMono<T> : Component where T : SingletonMono<T>
{
    protected static T? instance;

    static SingletonMono() => LifetimeRegistry.Register(typeof(SingletonMono<T>), () => instance = null);

    public static T? GetInstance() => instance is { IsDestroyed: false } live ? live : null;

    protected override void Awake() => instance = (T)this;
}
