using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The customisation scene's canvas: it decides which overlay is on screen (buy panel, purchase and
/// not-saved prompts, mask, busy dots, failure prompts) from the events it hears. It owns no data.
/// The save and purchase reactions are in the other half of this class.
/// </summary>
public partial class CharacterCustomCanvas : Component
{
    public BuyPanel? BuyPanel;
    public LoadingPanel? LoadingPanel;
    public ConfirmPurchasePromptPanel? ConfirmPurchasePromptPanel;
    public NotSavePromptPanel? NotSavePromptPanel;
    public MaskPanel? MaskPanel;
    public ReloadPromptPanel? ReloadPromptPanel;
    public Component? DotsLoadingPanel;
    public LoadingReloadPromptPanel? LoadingReloadPromptPanel;

    protected override void Start()
    {
        EventBus.Register<QuitClickedEvent>(_ => OnQuitClicked()).BindTo(SceneObject);
        EventBus.Register<ContinueStylingEvent>(_ =>
        {
            Hide(MaskPanel);
            Hide(NotSavePromptPanel);
        }).BindTo(SceneObject);
        EventBus.Register<DataLoadFailedEvent>(_ => ShowFailure()).BindTo(SceneObject);
        EventBus.Register<AssetBundleLoadFailedEvent>(e =>
        {
            if (e.Damaged) SayContentDamaged();
            ShowFailure();
        }).BindTo(SceneObject);
        EventBus.Register<IsVisitorEvent>(_ => ShowFailure()).BindTo(SceneObject);
        EventBus.Register<FirebaseInitFailedEvent>(_ => ShowFailure()).BindTo(SceneObject);
        EventBus.Register<OutOfMemoryEvent>(_ => ShowFailure()).BindTo(SceneObject);
        RegisterSaveFlow();
    }

    /// <summary>The save and purchase events: update pressed, purchase confirmed, cancelled, succeeded, failed.</summary>
    partial void RegisterSaveFlow();

    private void OnQuitClicked()
    {
        if (EquipsManager.GetInstance() is { IsDestroyed: false, IsNotSaved: true })
        {
            Show(MaskPanel);
            Show(NotSavePromptPanel);
            return;
        }
        EventBus.Send(new QuitEvent(""));
    }

    private void ShowFailure() => Show(LoadingReloadPromptPanel);

    /// <summary>What the start-up failure says when the items' art is damaged in the cloud: trying again later cannot help.</summary>
    public const string ContentDamagedSubtitle = "Some item pictures stored in the cloud are damaged, so styling can't open. Trying again won't mend them.";

    private void SayContentDamaged() => MainThreadController.Instance().Enqueue(() =>
    {
        // By its name: the prompt finds its own controls only once it is first shown.
        if (LoadingReloadPromptPanel is { IsDestroyed: false } prompt && prompt.SceneObject.FindDescendant("SubTitle")?.GetComponent<TextLabel>() is { } line)
            line.Text = ContentDamagedSubtitle;
    });

    /// <summary>Queued to the main thread and applied at its next drain, as the request may come from any thread.</summary>
    public Task Show(Component? component) => MainThreadController.SetActiveLater(component, true);

    public Task Hide(Component? component) => MainThreadController.SetActiveLater(component, false);
}
