using Kestrova.Engine;

/// <summary>The dressing room's canvas: it shows the reload prompt when the services or the avatars cannot be loaded.</summary>
public class DressingRoomCanvas : Component
{
    public LoadingReloadPromptPanel? LoadingReloadPromptPanel;

    protected override void Start()
    {
        EventBus.Register<DataLoadFailedEvent>(_ => Show(LoadingReloadPromptPanel)).BindTo(SceneObject);
        EventBus.Register<FirebaseInitFailedEvent>(_ => Show(LoadingReloadPromptPanel)).BindTo(SceneObject);
    }

    /// <summary>Shows on the main thread in a later frame, as the failures are reported from background threads.</summary>
    public Task Show(Component? component) => MainThreadController.SetActiveLater(component, true);

    public Task Hide(Component? component) => MainThreadController.SetActiveLater(component, false);
}
