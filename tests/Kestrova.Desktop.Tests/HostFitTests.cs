using Kestrova.Desktop.DemoHost;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Tests;

/// <summary>
/// The host's home page, signed in with three avatars and a message, at the window sizes people drag it to:
/// every control on screen, none over another, every one-line caption inside its control.
/// </summary>
public class HostFitTests : EngineTest
{
    private readonly SceneObject canvas;

    public HostFitTests()
    {
        canvas = UIFactory.Canvas("DemoHost", 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight).SceneObject;
        var bar = new AppBar(canvas, () => { }, () => { });
        bar.ShowSignedIn(true);
        bar.SetStars(5000);
        var home = new HomePage(canvas, [("world-harbor", "Harbor Town"), ("world-meadow", "Meadow Vale")], _ => { }, _ => { },
            () => { }, () => { }, () => { });
        home.Greet("Alice");
        home.ShowAvatars([new DemoAvatar("soul-alice-twin", "Alice", IsTwin: true, ""), new DemoAvatar("soul-coral", "Coral", IsTwin: false, ""),
            new DemoAvatar("soul-nova", "Nova", IsTwin: false, "")], "soul-alice-twin");
        home.SetActionsEnabled(true, true);
        var log = new MessageLog(canvas);
        log.AddFromHost("Signed in as alice@kestrova.test");
        log.AddFromModule("QuitClicked");
        HostLayout.Install(canvas, bar.Root, [home.Root], log.Root);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(430, 960)]
    [InlineData(320, 900)]
    [InlineData(360, 640)]
    [InlineData(540, 400)]
    [InlineData(1280, 720)]
    public void Every_control_of_the_home_page_fits_the_screen(int width, int height)
    {
        Screen.SetSize(width, height);
        EngineRuntime.RunFrames(3);
        SceneFit.AssertControlsFit(((RectTransform)canvas.Transform).ScreenRect, width, height);
    }
}
