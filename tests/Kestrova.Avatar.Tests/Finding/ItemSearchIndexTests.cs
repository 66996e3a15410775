/*
 * Checks word-prefix search on a small fixed list, without a scene or cloud. Search returns
 * positions in that list, which the tests turn back into names, so the order of the fixture is
 * also the expected order of the answers. The tests share one index, and the last one repeats a
 * query to show that a search leaves nothing behind for the next.
 */
namespace Kestrova.Avatar.Tests.Finding;

/// <summary>What a typed search finds: every word starts a word of the name, the description or the type's name.</summary>
public class ItemSearchIndexTests
{
    private static readonly ItemSearchIndex.Entry[] Fixture =
    [
        new("Blue Jacket", "A denim jacket, made for your avatar.", "Coat"),
        new("Crème Beret", "Soft wool in café colours.", "Hat"),
        new("Top Hat", "Tall and black.", "Hat"),
        new("Jade Necklace", "Green stones on a chain.", "Necklace"),
        new("Blue Jeans", "Straight-leg denim.", "Trousers"),
        new("Hat", "The plainest cap.", "Hat"),
        new("Straw Boater", "For a summer's day.", "Hat"),
    ];

    /// <summary>
    /// Must stay below Fixture: static fields are initialised in the order they are written, and
    /// the index would otherwise be built from null.
    /// </summary>
    private static readonly ItemSearchIndex Index = new(Fixture);

    /// <summary>
    /// "hat" finds Crème Beret and Straw Boater by their type alone, and "leg" finds Blue Jeans
    /// because the hyphen in "Straight-leg" splits words. "acket" finds nothing, as it stands
    /// inside a word, and "blue hat" fails because no single item has both. A query without any
    /// word, such as dashes and spaces, finds nothing rather than everything.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "blue ja", ["Blue Jacket"] },
        { "BLUE", ["Blue Jacket", "Blue Jeans"] },
        { "ja bl", ["Blue Jacket"] },
        { "creme", ["Crème Beret"] },
        { "CRÈME", ["Crème Beret"] },
        { "cafe", ["Crème Beret"] },
        { "denim", ["Blue Jacket", "Blue Jeans"] },
        { "hat", ["Crème Beret", "Top Hat", "Hat", "Straw Boater"] },
        { "neck", ["Jade Necklace"] },
        { "leg", ["Blue Jeans"] },
        { "acket", [] },
        { "blue hat", [] },
        { "zebra", [] },
        { "", [] },
        { "  -- ", [] },
        { "blue blue", ["Blue Jacket", "Blue Jeans"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_query_finds_the_items_whose_words_start_with_every_typed_word(string query, string[] expected)
    {
        var found = Index.Search(query).Select(i => Fixture[i].Name).ToArray();
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("hat", "Hat", true)]
    [InlineData("HAT!", "Hat", true)]
    [InlineData("hat", "Top Hat", false)]
    [InlineData("top   hat", "Top Hat", true)]
    [InlineData("creme beret", "Crème Beret", true)]
    [InlineData("creme", "Crème Beret", false)]
    public void An_exact_name_is_told_apart_from_a_partial_one(string query, string name, bool exact)
    {
        // Gives -1 for a name missing from the fixture, so each name in the data must be spelt
        // exactly as there.
        var entry = Array.FindIndex(Fixture, e => e.Name == name);
        Assert.Equal(exact, Index.IsExactName(entry, query));
    }

    [Fact]
    public void Searches_one_after_another_do_not_mix_their_answers()
    {
        Assert.Equal(2, Index.Search("blue").Count);
        Assert.Single(Index.Search("jade"));
        Assert.Equal(2, Index.Search("blue").Count);
        // An index over no items must be buildable and answer with an empty list.
        Assert.Empty(new ItemSearchIndex([]).Search("blue"));
    }
}
