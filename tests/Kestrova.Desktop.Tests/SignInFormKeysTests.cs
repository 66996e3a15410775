/*
 * Plays typed characters and key presses into the sign-in page, then checks which field has the
 * focus and which sign-ins were asked for. The constructor builds the page on its own canvas with
 * a callback that only records the email and password, so the tests read that list and need no
 * cloud.
 */
using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.DemoHost;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Tests;

/// <summary>The sign-in form from the keyboard: Enter moves on from the email and signs in from the password.</summary>
public class SignInFormKeysTests : EngineTest
{
    private readonly SignInPage page;
    private readonly List<(string Email, string Password)> asked = [];

    public SignInFormKeysTests()
    {
        var canvas = UIFactory.Canvas("DemoHost", 0, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight).SceneObject;
        page = new SignInPage(canvas, [new DemoAccount("user-a", "a@kestrova.test", "A", "pw")], _ => { }, (e, p) => asked.Add((e, p)));
        EngineRuntime.Step();
    }

    private InputField Email => page.Root.SceneObject.Find("EmailField")!.GetComponent<InputField>()!;

    private InputField Password => page.Root.SceneObject.Find("PasswordRow/PasswordField")!.GetComponent<InputField>()!;

    /// <summary>
    /// Queues the whole text and then runs one step for the page to take it in, so the field meant
    /// to receive it must have the focus beforehand.
    /// </summary>
    private static void Type(string text)
    {
        foreach (var c in text) Input.InjectCharacter(c);
        EngineRuntime.Step();
    }

    [Fact]
    public void Enter_in_the_email_moves_to_the_password_and_Enter_there_signs_in_with_what_was_typed()
    {
        Email.Focus();
        // The spaces around the address are there to be trimmed: the sign-in recorded below
        // carries the email without them.
        Type(" bob@kestrova.test ");
        Press(Key.Enter);
        Assert.True(Password.IsFocused, "Enter in the email hands the focus to the password");
        Assert.Empty(asked);

        Type("kestrova-demo");
        Press(Key.Enter);
        Assert.Equal([("bob@kestrova.test", "kestrova-demo")], asked);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Tab)]
    public void Leaving_the_password_another_way_signs_nobody_in(Key key)
    {
        Password.Focus();
        Type("kestrova-demo");
        // Both keys take the focus away, so this tells a field that signs in on Enter from one
        // that signs in whenever it loses the focus.
        Press(key);
        Assert.False(Password.IsFocused);
        Assert.Empty(asked);
    }

    [Fact]
    public void While_a_sign_in_runs_Enter_does_not_start_another()
    {
        Password.Focus();
        Type("kestrova-demo");
        page.ShowBusy("Signing in…");
        Press(Key.Enter);
        Assert.Empty(asked);
    }
}
