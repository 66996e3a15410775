using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Leaves the customisation scene; the canvas asks first when there are unsaved changes. Escape with no overlay open presses it.</summary>
public class QuitButton : Component
{
    protected override void Start()
    {
        GetComponent<Button>()?.OnClick.AddListener(() => EventBus.Send(new QuitClickedEvent(MainControllerMainScene.MainSceneName)));
        EscapeAction.PressOnEscape(SceneObject, GetComponent<Button>);
    }
}
