using Kestrova.Engine;

/// <summary>The entry scene's canvas: it only shows the reload prompt when a scene name cannot be routed.</summary>
public class MainSceneCanvas : Component
{
    public LoadingReloadPromptPanel? LoadingReloadPromptPanel;

    protected override void Start()
    {
        EventBus.Register<SceneNotFoundEvent>(_ => Show(LoadingReloadPromptPanel)).BindTo(SceneObject);
        EventBus.Register<QuitEvent>(_ => Hide(LoadingReloadPromptPanel)).BindTo(SceneObject);
    }

    /// <summary>Shows on the main thread in a later frame, as the request may come from any thread.</summary>
    public Task Show(Component? component) => MainThreadController.SetActiveLater(component, true);

    public Task Hide(Component? component) => MainThreadController.SetActiveLater(component, false);
}
