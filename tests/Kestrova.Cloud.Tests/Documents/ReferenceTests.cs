/*
 * Checks how slash-separated paths turn into collection and document references and back. An odd
 * number of segments ends at a collection and an even number at a document, so text that suits one
 * call is refused by the other. The tests of stored names put the database root in front of a path
 * and expect the same reference that the plain path gives. Generated ids and the quoting of field
 * names are covered at the end.
 */
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Documents;

public class ReferenceTests
{
    [Fact]
    public void Documents_and_collections_know_their_place()
    {
        var copy = Offline.Db.Collection("inventories").Document("i1").Collection("equips_collection").Document("c9");

        Assert.Equal("c9", copy.Id);
        Assert.Equal("inventories/i1/equips_collection/c9", copy.Path);
        Assert.Equal($"{Offline.Root}/inventories/i1/equips_collection/c9", copy.FullName);
        Assert.Equal("equips_collection", copy.Parent.Id);
        // Parents alternate: a nested collection's parent is a document, while a top-level
        // collection has none and gives null.
        Assert.Equal(Offline.Db.Document("inventories/i1"), copy.Parent.Parent);
        Assert.Null(Offline.Db.Collection("users").Parent);
        Assert.Equal(copy, Offline.Db.GetDocumentReferenceFromName(copy.FullName));
        // The two references are built by different routes. Equal references need equal hash
        // codes, or lookups in dictionaries and sets would miss them.
        Assert.Equal(copy.GetHashCode(), Offline.Db.Document(copy.Path).GetHashCode());
    }

    /// <summary>
    /// "users/u1" has two segments and "users/u1/souls/s1" has four, so both end at a document.
    /// "users//x" has three if the empty one is counted, so there the empty segment itself must be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("users/u1")]
    [InlineData("users/u1/souls/s1")]
    [InlineData("users//x")]
    [InlineData("users/..")]
    [InlineData("users/__id__")]
    public void Malformed_collection_paths_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Offline.Db.Collection(path));
    }

    [Theory]
    [InlineData("users")]
    [InlineData("users/u1/souls")]
    [InlineData("")]
    public void Malformed_document_paths_are_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Offline.Db.Document(path));
    }

    /// <summary>
    /// One extra slash at the start or end of the path is dropped, so "users/u1/" gives "users/u1";
    /// an empty segment in the middle is refused by the next test.
    /// </summary>
    [Theory]
    [InlineData("users/u1", "users/u1")]
    [InlineData("inventories/i1/equips_collection/c9", "inventories/i1/equips_collection/c9")]
    [InlineData("users/u1/", "users/u1")]
    [InlineData("/users/u1", "users/u1")]
    [InlineData("users/ü-1", "users/ü-1")]
    public void A_stored_name_gives_the_reference_of_its_path(string path, string expected)
    {
        var reference = Offline.Db.GetDocumentReferenceFromName($"{Offline.Root}/{path}");

        Assert.Equal(Offline.Db.Document(expected), reference);
        Assert.Equal(expected, reference.Path);
        Assert.Equal(expected[(expected.LastIndexOf('/') + 1)..], reference.Id);
    }

    [Theory]
    [InlineData("users")]
    [InlineData("users/u1/souls")]
    [InlineData("users//u1")]
    [InlineData("users/..")]
    [InlineData("users/__id__")]
    [InlineData("")]
    public void A_stored_name_of_no_document_is_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => Offline.Db.GetDocumentReferenceFromName($"{Offline.Root}/{path}"));
    }

    /// <summary>
    /// The first name stops at the root and names no document. The second continues the last word,
    /// which a prefix check that ignored the following slash would let through, and the third ends
    /// one letter early.
    /// </summary>
    [Theory]
    [InlineData("projects/kestrova-demo/databases/(default)/documents")]
    [InlineData("projects/kestrova-demo/databases/(default)/documentsX/users/u1")]
    [InlineData("projects/kestrova-demo/databases/(default)/document")]
    public void A_name_that_only_starts_like_this_database_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => Offline.Db.GetDocumentReferenceFromName(name));
    }

    [Fact]
    public void A_segment_longer_than_1500_bytes_is_refused_in_a_stored_name()
    {
        // The limit counts UTF-8 bytes, and "é" takes two: 751 of them make 1502 bytes and are
        // refused, while 750 make exactly 1500 and pass. Id.Length counts characters, hence 750.
        Assert.Throws<ArgumentException>(() => Offline.Db.GetDocumentReferenceFromName($"{Offline.Root}/users/{new string('é', 751)}"));
        Assert.Equal(750, Offline.Db.GetDocumentReferenceFromName($"{Offline.Root}/users/{new string('é', 750)}").Id.Length);
    }

    [Fact]
    public void Names_of_other_databases_are_refused()
    {
        Assert.Throws<ArgumentException>(() => Offline.Db.GetDocumentReferenceFromName("projects/other/databases/(default)/documents/users/u1"));
    }

    [Fact]
    public void New_ids_are_twenty_letters_and_digits_and_do_not_repeat()
    {
        // With 62 possible characters in 20 places, a repeat among 2000 ids is practically
        // impossible by chance, so a duplicate points to the generator.
        var ids = Enumerable.Range(0, 2000).Select(_ => DocumentIds.NewId()).ToList();

        Assert.All(ids, id => Assert.Matches("^[A-Za-z0-9]{20}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Every one of the 62 characters turns up in 40 000 draws unless the source is skewed.
        Assert.Equal(62, ids.SelectMany(id => id).Distinct().Count());
        Assert.Matches("^[A-Za-z0-9]{20}$", Offline.Db.Collection("orders").Document().Id);
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a.b", "a.b")]
    [InlineData("heel-height", "`heel-height`")]
    [InlineData("9lives", "`9lives`")]
    public void Field_paths_quote_segments_that_are_not_identifiers(string segment, string encoded)
    {
        // "a.b" becomes two segments joined by a bare dot. "9lives" has no punctuation but starts
        // with a digit, so it is not an identifier and needs quotes.
        Assert.Equal(encoded, new FieldPath(segment.Split('.')).EncodedPath);
        Assert.True(FieldPath.FromDotted("__name__").IsDocumentId);
        Assert.Throws<ArgumentException>(() => FieldPath.FromDotted("a..b"));
    }
}
