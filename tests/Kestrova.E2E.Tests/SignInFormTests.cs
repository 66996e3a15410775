/*
 * Drives the host's sign-in page and stars page with taps, typed text and keys, each test in a
 * headless process of its own. One test signs in through the form after a wrong password, one
 * opens the stars page from the app bar, and one does both jobs with the keyboard alone.
 * BtnCustomise becoming active is the common sign that a sign-in has finished, so checks on the
 * home page come after that wait.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>Signing in with the form, as a person types it, and the stars chip of the app bar.</summary>
public class SignInFormTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void A_wrong_password_reads_as_words_and_a_retry_signs_in()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"EmailField"}"""));
        Ok(program.Send("""{"cmd":"type","text":"alice@kestrova.test"}"""));
        Ok(program.Send("""{"cmd":"tap","target":"PasswordField"}"""));
        Ok(program.Send("""{"cmd":"type","text":"kestrova-demoXY"}"""));
        // One bullet for each of the 15 characters typed, then the caret mark.
        Assert.Equal("•••••••••••••••|", Text(program, "PasswordField"));
        Ok(program.Send("""{"cmd":"tap","target":"BtnSignIn"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SignInStatus","text":"Wrong email or password","frames":600}"""));

        // The retry: the password keeps the focus with all of it selected (no caret mark), so typing replaces it.
        Assert.Equal("•••••••••••••••", Text(program, "PasswordField"));
        Ok(program.Send("""{"cmd":"type","text":"kestrova-demo"}"""));
        // 13 bullets for the 13 characters of the right password. Had the text been added to the
        // old one, there would be 28.
        Assert.Equal("•••••••••••••|", Text(program, "PasswordField"));
        Ok(program.Send("""{"cmd":"key","key":"Enter"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Assert.Equal("Hi, Alice!", Text(program, "DemoHost/HostScreen/HomePage/Heading"));
        // What was typed as a password never reaches the log.
        Assert.DoesNotContain("kestrova-demoXY", program.ErrorOutput);
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void The_stars_in_the_app_bar_open_the_stars_page()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        // Checked before the tap, so that the wait below can only be met by a page the tap opened.
        Assert.False(program.Send("""{"cmd":"active","target":"StarsPage"}""")["active"]!.GetValue<bool>());

        Ok(program.Send("""{"cmd":"tap","target":"DemoHost/HostScreen/AppBar/Account/Stars"}"""));

        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":true,"frames":60}"""));
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void The_keyboard_signs_in_opens_the_stars_and_Escape_closes_them()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"frames","n":2}"""));
        Ok(program.Send("""{"cmd":"key","key":"Tab"}"""));
        Ok(program.Send("""{"cmd":"key","key":"Tab"}"""));
        // Two steps forward and one back return the focus to the stop the first Tab reached. Enter
        // there signs in, and the heading shows that the account was Alice's, which covers both
        // directions of the Tab key.
        Ok(program.Send("""{"cmd":"key","key":"Tab","shift":true}"""));
        Ok(program.Send("""{"cmd":"key","key":"Enter"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Assert.Equal("Hi, Alice!", Text(program, "DemoHost/HostScreen/HomePage/Heading"));

        // The first stop on the home page is the stars in the app bar, above everything else.
        Ok(program.Send("""{"cmd":"key","key":"Tab"}"""));
        Ok(program.Send("""{"cmd":"key","key":"Space"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"key","key":"Escape"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":false,"frames":60}"""));
        Assert.Equal(0, program.CloseAndWait());
    }
}
