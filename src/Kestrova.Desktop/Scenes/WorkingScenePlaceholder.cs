using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Scenes;

/// <summary>
/// Stands in for a working scene that this build does not have yet: routing reaches it, it reports itself
/// loaded, and its back button leaves it the way a working scene does — to the scene it came from, telling
/// the host when that is the entry scene.
/// </summary>
public sealed class WorkingScenePlaceholder : MainController
{
    public static void Build(string sceneName, string title)
    {
        var controller = new SceneObject("MainController").AddComponent<WorkingScenePlaceholder>();
        controller.sceneName = sceneName;
        controller.LoadingProgress = 100;

        var canvas = SceneWidgets.SceneCanvas("Canvas").SceneObject;
        CalmBackdrop.Build(canvas);
        var card = SceneWidgets.Card(canvas, "Card", 880, new Padding(64, 64, 56, 64), 28).SceneObject;
        SceneWidgets.Label(card, "Title", title, SceneStyle.TitleSize, SceneStyle.Ink, bold: true);
        var subtitle = SceneWidgets.Label(card, "SubTitle", "This scene comes with a later version of the module.",
            SceneStyle.BodySize, SceneStyle.Muted);
        subtitle.Wrap = true;
        SceneWidgets.FixedHeight(UIFactory.Rect("Gap", card).SceneObject, 8);
        var back = SceneWidgets.PillButton(card, "BtnBack", "Back", SceneStyle.Lavender, Color.White);
        back.OnClick.AddListener(() => EventBus.Send(new QuitEvent("")));
    }

    // Registered at once rather than on the first frame, so a press in the first frame is not lost.
    protected override void Awake()
    {
        base.Awake();
        EventBus.Register<QuitEvent>(e => Leave(e.SceneToQuitName)).BindTo(SceneObject);
    }

    private string sceneName = "";


    private void Leave(string requested)
    {
        var scenes = ScenesMgr.GetInstance();
        var target = !string.IsNullOrEmpty(requested) ? requested
            : !string.IsNullOrEmpty(scenes.LastScene) && scenes.LastScene != sceneName ? scenes.LastScene
            : MainControllerMainScene.MainSceneName;
        var leaving = SceneManager.ActiveSceneName;
        scenes.LoadSceneAsyn(target, () => scenes.LastScene = leaving);
        if (target != MainControllerMainScene.MainSceneName) return;
        FirebaseService.CleanAllFirebaseCache();
        TransferDataService.SendMessageToFlutter("QuitClicked");
    }
}
