using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The entry scene, "MainScene": the main-thread dispatcher, the controller that routes the host's scene
/// requests, and a canvas with a calm backdrop and the reload prompt shown when a scene name cannot be routed.
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = MainControllerMainScene.MainSceneName;

    public static readonly PromptCaptions SceneNotFoundCaptions = PromptCaptions.LoadingReload;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        // The dispatcher outlives the scene; coming back here must not start a second one.
        if (!MainThreadController.Exists()) new SceneObject("MainThreadController").AddComponent<MainThreadController>();

        new SceneObject("MainController").AddComponent<MainControllerMainScene>();

        var canvas = SceneWidgets.SceneCanvas("MainSceneCanvas").SceneObject;
        CalmBackdrop.Build(canvas);
        var prompt = PromptFactory.Prompt<LoadingReloadPromptPanel>(canvas, "LoadingReloadPromptPanel", SceneNotFoundCaptions);
        canvas.AddComponent<MainSceneCanvas>().LoadingReloadPromptPanel = prompt;
    }
}
