using Kestrova.Engine;

/// <summary>A process-wide plain singleton, made on first use. It lives as long as the engine runs.</summary>
public class Singleton<T> where T : new()
{
    protected static T? instance;

    // Forgotten at every engine shutdown (a test ends, the program quits), so the next run starts clean.
    static Singleton() => LifetimeRegistry.Register(typeof(Singleton<T>), () => instance = default);

    public static T GetInstance() => instance ??= new T();
}
