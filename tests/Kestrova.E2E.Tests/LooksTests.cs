/*
 * Saves, wears, undoes and deletes looks in one run of the program, then starts it again on the
 * same data folder and expects the same list. OpenScene signs in and enters the customisation
 * scene with the twin chosen, OpenLooks shows the panel of looks, and Names reads the cards by
 * their position. The steps depend on each other, because saving or deleting a look moves the
 * others to different card numbers. Prices and the buy panel serve as the evidence of what the
 * avatar is wearing.
 */
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>Alice keeps looks of her twin in the program, played headless over the driver channel, and finds them again after a restart.</summary>
public class LooksTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    /// <summary>
    /// Children such as Name and Price are called the same on every card, so a card's texts are
    /// read by the full path from here.
    /// </summary>
    private const string Grid = "CharacterCustomCanvas/LooksPanel/Sheet/LooksList/Viewport/LooksGrid";

    [Fact]
    public void Alice_saves_beach_wears_it_again_in_one_tap_undoes_it_deletes_a_look_and_finds_them_after_a_restart()
    {
        using (var program = new ProgramProcess(data.Path, "--driver", []))
        {
            OpenScene(program);
            OpenLooks(program);
            Assert.Equal(["Sunday best", "Cosy", "Harbour walk"], Names(program, 3));
            // Cards count from 0, so LookCard1 is the second look, Cosy at this point.
            Assert.Equal("All owned", Text(program, Grid + "/LookCard1/Price"));

            Ok(program.Send("""{"cmd":"tap","target":"BtnSaveLook"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"LookNameInput","active":true,"frames":30}"""));
            Ok(program.Send("""{"cmd":"type","text":"Beach"}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnConfirm"}"""));
            // The three looks fill LookCard0 to LookCard2, so LookCard3 showing means that the
            // fourth has arrived.
            Ok(program.Send("""{"cmd":"wait","target":"LookCard3","active":true,"frames":1200}"""));
            // A new look goes to the front and moves the others up by one: Sunday best was card 0
            // and is now card 1.
            Assert.Equal(["Beach", "Sunday best", "Cosy", "Harbour walk"], Names(program, 4));
            Assert.Equal("All owned", Text(program, Grid + "/LookCard0/Price"));

            // Something else on: a hat she does not own.
            Ok(program.Send("""{"cmd":"key","key":"Escape"}"""));
            Assert.False(Active(program, "LooksPanel"));
            PutOnAPricedHat(program);

            // Beach again in one tap, and undone: the hat is back, to be bought.
            OpenLooks(program);
            // Card 0 is Beach, saved before the priced hat was put on, so wearing it takes the hat
            // off.
            Ok(program.Send($$"""{"cmd":"tap","target":"{{Grid}}/LookCard0"}"""));
            // The look has to be on before ctrl+z, or the undo would not be acting on it.
            Ok(program.Send("""{"cmd":"wait","target":"DotsLoadingPanel","active":false,"frames":600}"""));
            Ok(program.Send("""{"cmd":"key","key":"ctrl+z"}"""));
            Ok(program.Send("""{"cmd":"frames","n":10}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnCloseLooks"}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
            Ok(program.Send("""{"cmd":"frames","n":70}"""));
            // One item to buy shows that the undo brought the hat back, as Beach alone has nothing
            // to pay for.
            Assert.Equal("1 Item(s)", Text(program, "ItemsCount"));
            Ok(program.Send("""{"cmd":"key","key":"Escape"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"BuyPanel","active":false,"frames":120}"""));

            // Worn again, Beach holds only what she owns: the save buys nothing.
            OpenLooks(program);
            Ok(program.Send($$"""{"cmd":"tap","target":"{{Grid}}/LookCard0"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"DotsLoadingPanel","active":false,"frames":600}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnCloseLooks"}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
            Ok(program.Send("""{"cmd":"frames","n":10}"""));
            // With nothing to buy, the update goes ahead without the buy panel. The wait below
            // lets MaskPanel go before the looks are opened again.
            Assert.False(Active(program, "BuyPanel"));
            Ok(program.Send("""{"cmd":"wait","target":"MaskPanel","active":false,"frames":3000}"""));

            // A look deleted, after the prompt.
            OpenLooks(program);
            // The order is now Beach, Sunday best, Cosy, Harbour walk, so card 2 is Cosy.
            Ok(program.Send($$"""{"cmd":"tap","target":"{{Grid}}/LookCard2/BtnDeleteLook"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"DeleteLookPrompt","active":true,"frames":30}"""));
            // The full path picks the prompt's own button, since the naming step above also
            // confirms with a BtnConfirm.
            Ok(program.Send("""{"cmd":"tap","target":"CharacterCustomCanvas/LooksPanel/DeleteLookPrompt/Card/Buttons/BtnConfirm"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"DeleteLookPrompt","active":false,"frames":30}"""));
            Ok(program.Send("""{"cmd":"wait","target":"DotsLoadingPanel","active":false,"frames":600}"""));
            // Harbour walk has moved down from card 3 to card 2 to close the gap.
            Assert.Equal(["Beach", "Sunday best", "Harbour walk"], Names(program, 3));
            Assert.Equal(0, program.CloseAndWait());
        }

        // A new process has only the data folder to go by, so this checks that the save, the
        // deletion and the order were all stored.
        using (var again = new ProgramProcess(data.Path, "--driver", []))
        {
            OpenScene(again);
            OpenLooks(again);
            Assert.Equal(["Beach", "Sunday best", "Harbour walk"], Names(again, 3));
            Assert.Equal(0, again.CloseAndWait());
        }
    }

    /// <summary>
    /// The twin is tapped before BtnCustomise so that the scene opens for that avatar and lists its
    /// looks.
    /// </summary>
    private static void OpenScene(ProgramProcess program)
    {
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-alice-twin","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"tap","target":"Avatar_soul-alice-twin"}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
    }

    /// <summary>
    /// Waits for LookCard0, so it needs at least one saved look; with none the wait could not
    /// succeed.
    /// </summary>
    private static void OpenLooks(ProgramProcess program)
    {
        Ok(program.Send("""{"cmd":"tap","target":"BtnLooks"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LookCard0","active":true,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"frames","n":5}"""));
    }

    /// <summary>The names on the cards, in shown order; there are exactly <paramref name="count"/> of them.</summary>
    private static List<string> Names(ProgramProcess program, int count)
    {
        // Cards are numbered from 0, so for a count of 3 the cards 0 to 2 are read and LookCard3
        // must not be showing.
        Assert.False(Active(program, "LookCard" + count));
        return Enumerable.Range(0, count).Select(i => Text(program, $"{Grid}/LookCard{i}/Name")).ToList();
    }
}
