/*
 * Works through both scenes with key presses, using taps to get there and for a few steps in
 * between. The first test buys nothing: it wears an unowned item, backs out of the purchase and
 * the quit prompt with Escape, undoes the change and leaves. The second moves between dressing
 * room cards and opens one for styling. What a key does depends on what is open at that moment, so
 * each press is followed by a wait or some frames before the next check.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>
/// The module used from the keyboard in the program's window, every key through the driver's "key" command,
/// which takes the window keyboard's own way in.
/// </summary>
public class KeyboardTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void Alice_arrows_to_an_item_wears_it_with_Enter_Escape_asks_to_quit_and_after_ctrl_z_quits_at_once()
    {
        // The program runs with its window here, since the keys are to come in by the window
        // keyboard's way.
        using var program = new ProgramProcess(data.Path, "--driver", [], headless: false);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"tap","target":"TogHair"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Hair","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));

        // The first card with a price is one Alice neither owns nor wears.
        var cards = Node(program, "Hair")!["children"]!.AsArray().OfType<JsonObject>()
            .Where(c => c["active"]!.GetValue<bool>() && c["name"]!.GetValue<string>().EndsWith("EquipBtn", StringComparison.Ordinal))
            .ToList();
        // The index counts only active cards, in tree order, so it equals the number of steps from
        // the first card. It is -1 when no card shows a price, and the next line stops the test.
        int target = cards.FindIndex(PriceShown);
        Assert.True(target >= 0, "no hair to buy");
        // Down enters the list at the first card and each Right moves on by one: with the target
        // at index 2, Down, Right, Right lands on the third card.
        Key(program, "Down");
        for (int i = 0; i < target; i++) Key(program, "Right");
        Key(program, "Enter");
        Ok(program.Send("""{"cmd":"frames","n":30}"""));

        Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
        Ok(program.Send("""{"cmd":"frames","n":70}"""));
        // One item to pay for proves that Enter put on the unowned hair and that the arrows did
        // not wear others on the way.
        Assert.Equal("1 Item(s)", Text(program, "ItemsCount"));
        // With the purchase panel open, Escape closes just that panel and the worn item stays on.
        Key(program, "Escape");
        Ok(program.Send("""{"cmd":"wait","target":"BuyPanel","active":false,"frames":120}"""));

        // With no panel open, Escape acts as the quit button, and the unsaved hair brings up the
        // prompt.
        Key(program, "Escape");
        Ok(program.Send("""{"cmd":"wait","target":"NotSavePromptPanel","active":true,"frames":30}"""));
        // Escape inside the prompt means staying: it closes and the scene remains.
        Key(program, "Escape");
        Ok(program.Send("""{"cmd":"wait","target":"NotSavePromptPanel","active":false,"frames":30}"""));
        Assert.Equal("CharacterCustomScene", Scene(program));

        // Undo takes back the only change, so nothing is unsaved and the next Escape leaves
        // without the prompt.
        Key(program, "ctrl+z");
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        Key(program, "Escape");
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":300}"""));
        Assert.Contains("QuitClicked", program.HostMessages);
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void In_the_dressing_room_Right_brings_the_next_card_and_Enter_styles_it()
    {
        using var program = new ProgramProcess(data.Path, "--driver", [], headless: false);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnDressingRoom","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"DressingRoomViewPanel","active":true,"frames":300}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"frames","n":10}"""));
        Assert.False(Active(program, "LeftArrow"));

        // There is no card to the left of the first. The 40 frames give a wrong move time to show
        // before the name is checked.
        Key(program, "Left");
        Ok(program.Send("""{"cmd":"frames","n":40}"""));
        Assert.Equal("Alice", Text(program, "UserNameText"));
        Assert.False(Active(program, "LeftArrow"));

        Key(program, "Right");
        Ok(program.Send("""{"cmd":"wait","target":"UGCNameText","text":"Coral","frames":120}"""));
        // The left arrow shows that the first card has really been left behind.
        Ok(program.Send("""{"cmd":"wait","target":"LeftArrow","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":40}"""));

        // Enter does for the current card what a tap on StyleBtn does.
        Key(program, "Enter");
        Ok(program.Send("""{"cmd":"wait","target":"DressingRoomCanvas","active":false,"frames":300}"""));
        Assert.Equal("CharacterCustomScene", Scene(program));
        Assert.Equal(0, program.CloseAndWait());
    }

    /// <summary>
    /// Takes a single key or a combination such as "ctrl+z", and fails the test when the program
    /// refuses it.
    /// </summary>
    private static void Key(ProgramProcess program, string key) =>
        Ok(program.Send(new JsonObject { ["cmd"] = "key", ["key"] = key }));

    /// <summary>
    /// A price object that exists but is inactive does not count, and a card without children gives
    /// false.
    /// </summary>
    private static bool PriceShown(JsonObject card) =>
        (card["children"] as JsonArray ?? []).OfType<JsonObject>().Any(c => c["name"]!.GetValue<string>() == "Price" && c["active"]!.GetValue<bool>());
}
