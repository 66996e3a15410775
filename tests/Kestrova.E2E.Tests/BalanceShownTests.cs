/*
 * Walks one user through the running program over the driver channel: sign in, customise, try to
 * buy, get stars on the host's page, and return to the scene. The balance is read at each stop, 40
 * before the pack and 140 after it. The steps depend on their order, since each wait confirms that
 * a page or text is there before the next tap relies on it.
 */
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>The balance a person sees in the scene is the cloud's, also after stars were got on the host's page.</summary>
public class BalanceShownTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    private const string Prompt = "CharacterCustomCanvas/ConfirmPurchasePromptPanel/Card";

    [Fact]
    public void Stars_got_on_the_host_page_show_in_the_scene_and_its_purchase_prompt()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-bob-rex","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Assert.Equal("40", Text(program, "StarNum"));
        // The avatar needs a priced item, so that updating it leads to the buy panel and its
        // ConfirmButton.
        PutOnAPricedHat(program);
        Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
        Ok(program.Send("""{"cmd":"frames","n":70}"""));
        Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}/SubTitle","text":"You have 40 stars","frames":120}"""));
        // Confirming with 40 stars opens the stars page, so the same button that would confirm a
        // purchase is here the way to get more.
        Ok(program.Send($$"""{"cmd":"tap","target":"{{Prompt}}/Buttons/BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":true,"frames":3000}"""));

        Ok(program.Send("""{"cmd":"tap","target":"Pack100"}"""));
        // 40 + 100 = 140, which also shows that the confirmation before it took no stars.
        Ok(program.Send("""{"cmd":"wait","target":"DemoHost/StarsPage/StarsCard/Balance","text":"Your balance: ★ 140","frames":900}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnBack"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"StarsPage","active":false,"frames":60}"""));
        // Back in the scene: the top bar and the next prompt say what the cloud holds.
        Ok(program.Send("""{"cmd":"wait","target":"StarNum","text":"140","frames":600}"""));
        // The buy panel stayed open under the page: "Buy now" again.
        Assert.True(Active(program, "ConfirmButton"));
        Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
        // The prompt said 40 when it was last open, so this fails if it shows its old text again.
        Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}/SubTitle","text":"You have 140 stars","frames":120}"""));
        Assert.Equal(0, program.CloseAndWait());
    }
}
