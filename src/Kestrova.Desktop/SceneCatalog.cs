using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Preview;
using Kestrova.Desktop.Scenes;
using Kestrova.Desktop.Showcase;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>Every scene the program can show, and which one a run starts in.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(DemoPack? pack)
    {
        MainSceneBuilder.Register();
        // The customisation scene stands in until it is built; routing to it and back works.
        SceneManager.Register(MainControllerMainScene.CharacterCustomSceneName,
            _ => WorkingScenePlaceholder.Build(MainControllerMainScene.CharacterCustomSceneName, "Customisation"));
        DressingRoomSceneBuilder.Register();
        ShowcaseScene.Register();
        if (pack != null) PreviewScene.Register(pack);
    }

    public static string FirstScene(ProgramOptions options) =>
        options.Showcase ? ShowcaseScene.Name : options.Preview ? PreviewScene.Name : MainSceneBuilder.SceneName;
}
