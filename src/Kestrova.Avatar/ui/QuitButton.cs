using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Leaves the customisation scene; the canvas asks first when there are unsaved changes.</summary>
public class QuitButton : Component
{
    protected override void Start() =>
        GetComponent<Button>()?.OnClick.AddListener(() => EventBus.Send(new QuitClickedEvent(MainControllerMainScene.MainSceneName)));
}
