/// <summary>Base of the scene controllers; the instance is always the controller of the scene now loaded.</summary>
public class MainController : SingletonMono<MainController>
{
    private int loadingProgress;

    /// <summary>Loading progress of the current scene, 0 to 100, where 100 means ready.</summary>
    public int LoadingProgress
    {
        get => loadingProgress;
        set => loadingProgress = Math.Clamp(value, 0, 100);
    }
}
