/*
 * Runs the entry scene as the host meets it: names are delivered through HostBridge, frames are
 * stepped, and the answers are read from the messages sent back. The constructor registers and
 * loads the scene and collects outgoing messages in toHost, which the routing tests compare as a
 * whole list. A failed transfer travels from the TransferDataService object through the dispatcher
 * to the prompt on the canvas, and confirming the prompt sends QuitClicked. The last test skips
 * the host and raises the event directly, to check the drawn pixels.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Scenes;

public class MainSceneTests : SceneTest
{
    private readonly List<string> toHost = new();

    public MainSceneTests()
    {
        MainSceneBuilder.Register();
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        // Subscribed before the first frame, so a message sent during that frame would be caught
        // and would break the exact lists compared below.
        HostBridge.MessageToHost += toHost.Add;
        EngineRuntime.Step();
    }

    /// <summary>
    /// Looked up again at each read, so after a reload it gives the new canvas. Comparing an
    /// earlier result with a later one therefore shows whether the scene was rebuilt.
    /// </summary>
    private static MainSceneCanvas Canvas => SceneObject.Find("MainSceneCanvas")!.GetComponent<MainSceneCanvas>()!;

    private static LoadingReloadPromptPanel Prompt => Canvas.LoadingReloadPromptPanel!;

    [Fact]
    public void The_entry_scene_holds_what_the_module_and_the_host_address_by_name()
    {
        Assert.Equal("MainScene", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("MainThreadController")?.GetComponent<MainThreadController>());
        Assert.True(MainThreadController.Exists());

        var controller = SceneObject.Find("MainController")?.GetComponent<MainControllerMainScene>();
        Assert.NotNull(controller);
        Assert.Same(controller, MainController.GetInstance());
        Assert.NotNull(SceneObject.Find("TransferDataService")?.GetComponent<TransferDataService>());

        var prompt = Prompt;
        Assert.Equal("LoadingReloadPromptPanel", prompt.Name);
        Assert.Same(Canvas.SceneObject, prompt.SceneObject.Parent);
        Assert.False(prompt.SceneObject.ActiveSelf);
        foreach (var name in new[] { "Title", "SubTitle", "BtnConfirm", "BtnCancel" })
            Assert.NotNull(prompt.SceneObject.FindDescendant(name));
    }

    [Fact]
    public void Coming_back_to_the_entry_scene_keeps_one_dispatcher()
    {
        // The constructor has loaded the scene once already, so this is the second load. Inactive
        // objects are counted too, because a leftover that was merely switched off would still be
        // a duplicate.
        SceneManager.LoadScene(MainSceneBuilder.SceneName);
        EngineRuntime.Step();
        Assert.Single(SceneObject.FindAll<MainThreadController>(includeInactive: true));
        Assert.Single(SceneObject.FindAll<MainSceneCanvas>(includeInactive: true));
    }

    [Fact]
    public void A_scene_name_that_cannot_be_routed_shows_the_prompt_and_confirming_gives_control_back_to_the_host()
    {
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", "NoSuchScene"));
        // Shown through the dispatcher, never inside the handler.
        Assert.False(Prompt.SceneObject.ActiveSelf);
        // The handler only queues the work, so frames must pass before the prompt is visible.
        // Nothing may reach the host until the user answers.
        EngineRuntime.Step();
        EngineRuntime.Step();
        Assert.True(Prompt.SceneObject.ActiveInHierarchy);
        Assert.Empty(toHost);

        Tap(Prompt.btnConfirm!);
        EngineRuntime.Step();
        Assert.Equal(["QuitClicked"], toHost);
        Assert.False(Prompt.SceneObject.ActiveSelf);
        Assert.Equal("MainScene", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Asking_for_the_entry_scene_itself_loads_nothing_and_tells_the_host()
    {
        var canvas = Canvas;
        HostBridge.Deliver("TransferDataService", "TransferScene", "MainScene");
        EngineRuntime.RunFrames(3);
        Assert.Equal(["QuitClicked"], toHost);
        // The same canvas instance proves that the scene was not loaded again: the request is
        // answered with QuitClicked and without a prompt.
        Assert.Same(canvas, Canvas);
        Assert.False(Prompt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_prompt_is_drawn_as_a_white_card_over_a_dimmed_backdrop()
    {
        var renderer = UseSoftwareRenderer();
        // The frame without the prompt must be drawn first, as it is the reference for how much
        // the veil darkens the same pixel.
        var calm = RenderFrame(renderer, "main-scene.png");
        EventBus.Send(new SceneNotFoundEvent());
        EngineRuntime.RunFrames(2);
        var shown = RenderFrame(renderer, "main-scene-prompt.png");

        // The backdrop is light and quiet; the veil darkens it.
        var corner = PixelAt(calm, 270, 20);
        Assert.True(corner.R > 0.8f && corner.G > 0.8f && corner.B > 0.8f, $"backdrop {corner}");
        var veiled = PixelAt(shown, 270, 20);
        Assert.True(veiled.R < corner.R - 0.2f, $"veil {veiled} over {corner}");

        var card = ((RectTransform)Prompt.SceneObject.Find("Card")!.Transform).ScreenRect;
        Assert.InRange(card.Center.X, 265, 275);
        // Sampled 40 pixels in from the card's corner, to stay clear of its edge.
        var surface = PixelAt(shown, (int)card.X + 40, (int)card.Y + 40);
        Assert.True(surface.R > 0.97f && surface.G > 0.97f && surface.B > 0.97f, $"card {surface}");

        var button = ((RectTransform)Prompt.btnConfirm!.Transform).ScreenRect;
        var fill = PixelAt(shown, (int)button.X + 24, (int)button.Center.Y);
        // The last argument is a number of decimals: both channels are rounded to one place, so
        // 0.71 and 0.74 count as equal.
        Assert.Equal(SceneStyle.Lavender.R, fill.R, 1);
        Assert.Equal(SceneStyle.Lavender.B, fill.B, 1);
    }
}
