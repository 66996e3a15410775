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
        // Its skeleton and set-up come with the content pack; without one (the showcase) routing reaches the stand-in.
        if (pack != null) CharacterCustomSceneBuilder.Register(CustomSceneData.Load(pack));
        else SceneManager.Register(MainControllerMainScene.CharacterCustomSceneName,
            _ => WorkingScenePlaceholder.Build(MainControllerMainScene.CharacterCustomSceneName, "Customisation"));
        DressingRoomSceneBuilder.Register();
        ShowcaseScene.Register();
        if (pack != null) PreviewScene.Register(pack);
    }

    public static string FirstScene(ProgramOptions options) =>
        options.Showcase ? ShowcaseScene.Name : options.Preview ? PreviewScene.Name : MainSceneBuilder.SceneName;
}
