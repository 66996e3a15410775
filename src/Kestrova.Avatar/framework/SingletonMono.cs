using Kestrova.Engine;

/// <summary>
/// A scene-object singleton placed in a scene: each one registers itself when created, a later one
/// overwriting an earlier one. Nothing clears it when its object goes, so after a scene switch it points
/// at a destroyed component until the new scene's one is created.
/// </summary>
public class SingletonMono<T> : Component where T : SingletonMono<T>
{
    protected static T? instance;

    public static T? GetInstance() => instance;

    protected override void Awake() => instance = (T)this;
}
