/*
 * Plays one long visit to the customisation scene: sign in, open the scene, wear a hair item,
 * recolour it and leave. The steps build on each other, since the item put on is what makes the
 * quit button ask about unsaved changes. Each command goes through Ok, which stops the test at the
 * first refusal, and the waits run frames until the interface has caught up.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>A person dressing Alice's avatar in the program, played headless over the driver channel.</summary>
public class CustomSceneTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void Alice_changes_tab_puts_on_an_item_recolours_it_and_quits_through_the_not_saved_prompt()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Assert.Equal("CharacterCustomScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        Assert.False(Active(program, "LoadingPanel"));

        Ok(program.Send("""{"cmd":"tap","target":"TogHair"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Hair","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        // The container can hold other children, so only names that end in EquipBtn count as
        // cards.
        var hairCards = Children(program, "Hair").Where(n => n.EndsWith("EquipBtn", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(hairCards);
        // Takes the last card by the name read from the tree, so the test names no particular
        // item. With two dollar signs only double braces insert a value; the single ones stay
        // JSON.
        Ok(program.Send($$"""{"cmd":"tap","target":"{{hairCards[^1]}}"}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));

        Ok(program.Send("""{"cmd":"tap","target":"BtnColorPalette"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnConfirmColor","active":true,"frames":30}"""));
        var swatches = Children(program, "PaletteHair");
        // Assert.All passes on an empty list; it is the index on the next line that fails when the
        // palette has no swatches.
        Assert.All(swatches, s => Assert.StartsWith("CL_HR_0", s, StringComparison.Ordinal));
        Ok(program.Send($$"""{"cmd":"tap","target":"{{swatches[0]}}"}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnConfirmColor"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnColorPalette","active":true,"frames":30}"""));

        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"NotSavePromptPanel","active":true,"frames":30}"""));
        Assert.True(Active(program, "MaskPanel"));
        // Confirm is the answer that stays: the prompt closes, the scene remains and the host is
        // told nothing. The full path picks the button of this very prompt.
        Ok(program.Send("""{"cmd":"tap","target":"CharacterCustomCanvas/NotSavePromptPanel/Card/Buttons/BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"frames","n":5}"""));
        Assert.False(Active(program, "NotSavePromptPanel"));
        Assert.Equal("CharacterCustomScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        Assert.DoesNotContain("QuitClicked", program.HostMessages);

        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"NotSavePromptPanel","active":true,"frames":30}"""));
        // Cancel is the answer that leaves, and only now does QuitClicked reach the host.
        Ok(program.Send("""{"cmd":"tap","target":"CharacterCustomCanvas/NotSavePromptPanel/Card/Buttons/BtnCancel"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":300}"""));
        Assert.Contains("QuitClicked", program.HostMessages);
        Assert.True(Active(program, "BtnCustomise"));
        Assert.Equal(0, program.CloseAndWait());
    }

    /// <summary>
    /// Gives the names of the direct children in tree order, or an empty list when the object is
    /// missing or has none.
    /// </summary>
    private static List<string> Children(ProgramProcess program, string name) =>
        (Node(program, name)?["children"] as JsonArray ?? []).Select(c => c!["name"]!.GetValue<string>()).ToList();
}
