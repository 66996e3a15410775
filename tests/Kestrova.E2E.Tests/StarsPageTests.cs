/*
 * Opens the stars page in two ways within one run and compares the label on its back button. Bob
 * first opens it from his balance and closes it, then enters the customisation scene and confirms
 * a purchase he cannot pay for, which opens it again. Using one program for both shows that the
 * label follows the latest opening and is not kept from the first.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>The demo host's stars page says where its way out leads: home when opened there, the scene when the scene sent for it.</summary>
public class StarsPageTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    /// <summary>
    /// Points at the text node inside the button, since the label is what is compared; taps go to
    /// BtnBack.
    /// </summary>
    private const string Back = "DemoHost/StarsPage/StarsCard/BtnBack/Text";
    private const string Prompt = "CharacterCustomCanvas/ConfirmPurchasePromptPanel/Card";

    [Fact]
    public void Opened_from_the_balance_it_leads_home_and_sent_for_by_a_short_purchase_back_to_styling()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-bob-rex","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"tap","target":"Stars"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":true,"frames":60}"""));
        Assert.Equal("Done", Text(program, Back));
        Ok(program.Send("""{"cmd":"tap","target":"BtnBack"}"""));
        // The page must be closed before the next steps, or the later wait for it could be met by
        // this first opening.
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":false,"frames":60}"""));

        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        // The panel can be active while loading still covers it, so both waits come before the
        // first tap in the scene.
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        // Bob's 40 stars buy no hat.
        PutOnAPricedHat(program);
        Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
        Ok(program.Send("""{"cmd":"frames","n":70}"""));
        Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}/Buttons/BtnConfirm","active":true,"frames":60}"""));
        Ok(program.Send($$"""{"cmd":"tap","target":"{{Prompt}}/Buttons/BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":true,"frames":3000}"""));
        // Shows that the scene asked the host for the page, and that it was not opened by a tap on
        // the balance.
        Assert.Contains("ShowBuyPage", program.HostMessages);
        Assert.Equal("Back to styling", Text(program, Back));
        Assert.Equal(0, program.CloseAndWait());
    }
}
