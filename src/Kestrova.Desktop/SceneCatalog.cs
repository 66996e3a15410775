using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Showcase;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>Every scene the program can show, and which one a run starts in.</summary>
public static class SceneCatalog
{
    public const string Blank = "Blank";

    public static void RegisterAll(DemoPack? pack)
    {
        SceneManager.Register(Blank, _ => { });
        ShowcaseScene.Register();
    }

    public static string FirstScene(ProgramOptions options) =>
        options.Showcase ? ShowcaseScene.Name : Blank;
}
