/*
 * Plays one story over two runs of the program on the same data folder, so that what the first run
 * stores is what the second must show. Each ProgramProcess takes commands as JSON lines, and Ok
 * stops the test at a reply that does not report success. OpenCustomisation takes a run from
 * sign-in to the customisation scene, and ShownCards reads card names from the object tree. The
 * favourites read before one is removed are kept outside the first run and compared with the
 * restarted program's.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>Alice finding items in the program, played headless over the driver channel: search, sort, the filters, details and favourites across a
/// restart.</summary>
public class FindingTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    /// <summary>
    /// Expects a freshly started program, because its first tap is on an account. The scene is
    /// taken as open once SafeAreaPanel shows.
    /// </summary>
    private static void OpenCustomisation(ProgramProcess program)
    {
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"frames","n":10}"""));
    }

    /// <summary>The names of the shown cards of a grid, in their order.</summary>
    private static List<string> ShownCards(ProgramProcess program, string grid) =>
        (Node(program, grid)?["children"] as JsonArray ?? []).OfType<JsonObject>()
            .Where(c => c["active"]!.GetValue<bool>() && c["name"]!.GetValue<string>().EndsWith("EquipBtn", StringComparison.Ordinal))
            .Select(c => c["name"]!.GetValue<string>()).ToList();

    /// <summary>
    /// The story changes the favourites in the class's shared folder, and its counts hold only
    /// while nothing else there has changed them first.
    /// </summary>
    [Fact]
    public void Alice_searches_sorts_filters_opens_the_details_and_keeps_a_favourite_across_a_restart()
    {
        List<string> favourites;
        using (var program = new ProgramProcess(data.Path, "--driver", []))
        {
            OpenCustomisation(program);
            Ok(program.Send("""{"cmd":"tap","target":"BtnSearch"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"SearchInput","active":true,"frames":30}"""));
            Ok(program.Send("""{"cmd":"type","text":"hat"}"""));
            Ok(program.Send("""{"cmd":"frames","n":30}"""));
            var hats = ShownCards(program, "SearchResults");
            Assert.NotEmpty(hats);
            // Assert.All passes on an empty list, so the check above is what proves the search
            // found something.
            Assert.All(hats, c => Assert.StartsWith("HT", c, StringComparison.Ordinal));
            Ok(program.Send("""{"cmd":"type","text":"zzz"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"NoSearchResultsText","active":true,"frames":10}"""));
            Assert.Equal("No items match", Text(program, "NoSearchResultsText"));
            Ok(program.Send("""{"cmd":"key","key":"Escape"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"SearchBar","active":false,"frames":10}"""));

            Ok(program.Send("""{"cmd":"tap","target":"BtnSort"}"""));
            Assert.Equal("Price: low to high", Text(program, "BtnSort"));
            Ok(program.Send("""{"cmd":"tap","target":"TogAffordable"}"""));
            Ok(program.Send("""{"cmd":"frames","n":5}"""));

            Ok(program.Send("""{"cmd":"tap","target":"TogFavourites"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"Favourites","active":true,"frames":60}"""));
            Ok(program.Send("""{"cmd":"frames","n":60}"""));
            // Read before any removal: the first name picks the card to open, the rest are what
            // must survive the restart.
            favourites = ShownCards(program, "Favourites");
            Assert.Equal(5, favourites.Count);

            Ok(program.Send(new JsonObject { ["cmd"] = "tap", ["target"] = favourites[0] }));
            Ok(program.Send("""{"cmd":"key","key":"I"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"ItemDetailPanel","active":true,"frames":10}"""));
            Assert.NotEmpty(Text(program, "ItemName"));
            // The item is already a favourite, so this tap takes it out, and the list goes from
            // five cards to four.
            Ok(program.Send("""{"cmd":"tap","target":"TogFavourite"}"""));
            Ok(program.Send("""{"cmd":"frames","n":60}"""));
            Ok(program.Send("""{"cmd":"key","key":"Escape"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"ItemDetailPanel","active":false,"frames":10}"""));
            Assert.Equal(4, ShownCards(program, "Favourites").Count);
            // The first run must have ended before the next one starts on the same folder.
            Assert.Equal(0, program.CloseAndWait());
        }

        using (var program = new ProgramProcess(data.Path, "--driver", []))
        {
            OpenCustomisation(program);
            Ok(program.Send("""{"cmd":"tap","target":"TogFavourites"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"Favourites","active":true,"frames":60}"""));
            Ok(program.Send("""{"cmd":"frames","n":60}"""));
            // Skip(1) drops the favourite that was removed: of A, B, C, D, E the restart must show
            // B, C, D, E. Both sides are sorted, so the order of the cards is not compared.
            Assert.Equal(favourites.Skip(1).Order(), ShownCards(program, "Favourites").Order());
            Assert.Equal(0, program.CloseAndWait());
        }
    }
}
