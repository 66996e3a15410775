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
        controller.LoadingProgress = 100;

        var canvas = UIFactory.Canvas("Canvas");
        UIFactory.Fill("Backdrop", canvas.SceneObject).SceneObject.AddComponent<Image>().Color = new Color(0.97f, 0.95f, 1f);
        var card = UIFactory.Panel("Card", canvas.SceneObject, Color.White, cornerRadius: 40, size: new Vector2(860, 560));
        var titleText = UIFactory.Text("Title", card.SceneObject, title, 56);
        ((RectTransform)titleText.Transform).AnchoredPosition = new Vector2(0, 150);
        var subtitle = UIFactory.Text("SubTitle", card.SceneObject, "This scene comes with a later version of the module.", 34);
        ((RectTransform)subtitle.Transform).SizeDelta = new Vector2(760, 120);
        subtitle.Wrap = true;
        var back = UIFactory.Button("BtnBack", card.SceneObject, "Back", new Color(0.55f, 0.42f, 0.92f), Color.White, new Vector2(420, 120));
        ((RectTransform)back.Transform).AnchoredPosition = new Vector2(0, -170);
        back.OnClick.AddListener(() => EventBus.Send(new QuitEvent("")));
        controller.sceneName = sceneName;
    }

    private string sceneName = "";

    protected override void Start() =>
        EventBus.Register<QuitEvent>(e => Leave(e.SceneToQuitName)).BindTo(SceneObject);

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
