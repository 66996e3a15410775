/*
 * Builds a home page on a new canvas for each test, then checks how its two action buttons are
 * drawn and when its retry button shows. Colours are judged as they reach the screen: Drawn gives
 * the tinted fill, and Contrast, with Luminance and Linear beneath it, turns two colours into a
 * ratio. Pointer input only counts once a frame has run, so the hover and press checks step the
 * engine before reading a colour.
 */
using System.Numerics;
using Kestrova.Desktop.DemoHost;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Tests;

/// <summary>The home page's two actions read as buttons one can press, and say when they cannot be.</summary>
public class HomePageButtonTests : EngineTest
{
    private readonly HomePage home;
    /// <summary>
    /// Raised by the last callback handed to the page, so a retry click can be counted without any
    /// real loading.
    /// </summary>
    private int retries;

    public HomePageButtonTests()
    {
        var canvas = UIFactory.Canvas("DemoHost", 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight).SceneObject;
        home = new HomePage(canvas, [("world-a", "Harbor Town")], _ => { }, _ => { }, () => { }, () => { }, () => retries++);
        EngineRuntime.Step();
    }

    private Button Action(string name) => home.Root.SceneObject.Find("Actions/" + name)!.GetComponent<Button>()!;

    /// <summary>
    /// The fill is the image's own colour multiplied by its state tint; reading Color alone would
    /// miss hover, press and disabled looks.
    /// </summary>
    private static Color Drawn(Button button)
    {
        var image = button.GetComponent<Image>()!;
        return image.Color * image.StateTint;
    }

    [Theory]
    [InlineData("BtnCustomise")]
    [InlineData("BtnDressingRoom")]
    public void An_enabled_action_carries_its_white_caption_clearly_and_answers_hover_and_press(string name)
    {
        home.SetActionsEnabled(true, true);
        var button = Action(name);
        var normal = Drawn(button);
        // An opaque fill is needed first, because the contrast sum below ignores alpha.
        Assert.Equal(1f, normal.A);
        // Large bold text wants 3:1; both actions carry it at that or better.
        Assert.True(Contrast(Color.White, normal) >= 3.5, $"{name}: white on {normal} is {Contrast(Color.White, normal):0.00}:1");

        var centre = ((RectTransform)button.Transform).ScreenRect.Center;
        PointerInput.Move(centre);
        EngineRuntime.Step();
        var hovered = Drawn(button);
        PointerInput.Down(centre);
        EngineRuntime.Step();
        var pressed = Drawn(button);
        PointerInput.Up(centre);
        Assert.NotEqual(normal, hovered);
        Assert.NotEqual(hovered, pressed);
    }

    [Fact]
    public void The_dressing_room_looks_like_the_customise_button_enabled_and_visibly_off_when_disabled()
    {
        home.SetActionsEnabled(true, true);
        var on = Drawn(Action("BtnDressingRoom"));
        home.SetActionsEnabled(false, false);
        EngineRuntime.Step();
        var off = Drawn(Action("BtnDressingRoom"));
        Assert.True(off.A < on.A, "a disabled action is paler than an enabled one");
        // Against white the ratio is 1.05 / (L + 0.05), so doubling it means the button's L + 0.05
        // is under half of the pink's.
        Assert.True(Contrast(Color.White, on) > 2 * Contrast(Color.White, SceneStyle.Pink),
            "enabled, it should stand out far more than the soft pink that read as switched off");
    }

    /// <summary>
    /// The lighter colour goes on top, so argument order does not matter. White on black gives 1.05
    /// / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a) + 0.05, lb = Luminance(b) + 0.05;
        return Math.Max(la, lb) / Math.Min(la, lb);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve for a channel in 0 to 1: a mid value of 0.5 becomes about 0.21, while
    /// values up to 0.03928 take the straight part.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.03928 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    [Fact]
    public void Try_again_stands_under_a_failure_that_a_retry_can_mend_and_nowhere_else()
    {
        var retry = home.Root.SceneObject.Find("Avatars/BtnRetryAvatars")!;
        Assert.False(retry.ActiveSelf);

        home.ShowAvatarsError("Could not load your avatars: the cloud at http://127.0.0.1:9 does not answer.", canRetry: true);
        Assert.True(retry.ActiveSelf);
        retry.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(1, retries);

        // Loading has to hide the button the failure showed, which also makes the next check start
        // from a hidden button.
        home.ShowAvatarsLoading();
        Assert.False(retry.ActiveSelf);
        home.ShowAvatarsError("Could not load your avatars: the cloud does not let this account see them.", canRetry: false);
        Assert.False(retry.ActiveSelf);
    }
}
