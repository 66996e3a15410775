/*
 * Rebuilds the dressing room's cards from the pack's user and soul documents and checks that the
 * demo data covers the cases worth showing. Small readers unwrap the typed JSON fields, Carousels
 * joins users, souls and worlds into card lists, and the tests query those lists. The card rules
 * are restated here, so a change to how the dressing room lays out cards has to be repeated in
 * Carousels.
 */
using System.Text.Json;
using Kestrova.Content.Seed;

namespace Kestrova.Content.Tests;

/// <summary>The demo accounts show every case of the dressing room's carousel, with photos that are really in the pack.</summary>
public sealed class DressingRoomCasesTests(GeneratedPack pack) : IClassFixture<GeneratedPack>
{
    private sealed record Avatar(string Id, string Owner, string World, bool IsTwin, string Photo);

    private sealed record Card(string Id, bool IsUser, bool HasTwin, string Photo);

    /// <summary>
    /// Values are wrapped by type, as in {"stringValue": "x"}. A missing field and one of another
    /// type both read as empty text, so an absent photo needs no special case.
    /// </summary>
    private static string Text(JsonElement fields, string name) =>
        fields.TryGetProperty(name, out var v) && v.TryGetProperty("stringValue", out var s) ? s.GetString()! : "";

    private static bool Flag(JsonElement fields, string name) =>
        fields.TryGetProperty(name, out var v) && v.TryGetProperty("booleanValue", out var b) && b.GetBoolean();

    private List<(string Path, JsonElement Fields)> Documents(string file) =>
        JsonDocument.Parse(File.ReadAllText(pack.File($"documents/{file}.json"))).RootElement.EnumerateArray()
            .Select(d => (d.GetProperty("path").GetString()!, d.GetProperty("fields"))).ToList();

    /// <summary>
    /// The path counts only when the upload flag is set; a path without the flag is treated as no
    /// photo.
    /// </summary>
    private static string Photo(JsonElement fields) => Flag(fields, "is_avatar_photo_uploaded") ? Text(fields, "avatar_photo_path") : "";

    /// <summary>The cards of a user's world, as the dressing room lays them out: the user's own first, then the other souls.</summary>
    private Dictionary<(string User, string World), List<Card>> Carousels()
    {
        // Keyed by the second path segment, so "users/user-alice" gives "user-alice". A soul's
        // owner is the last segment of its created_by reference, which makes the two comparable.
        var users = Documents("users").ToDictionary(d => d.Path.Split('/')[1], d => d.Fields);
        var souls = Documents("souls").Select(d => new Avatar(d.Path.Split('/')[1],
            d.Fields.GetProperty("created_by").GetProperty("referenceValue").GetString()!.Split('/')[^1],
            Text(d.Fields, "world_id"), Flag(d.Fields, "is_twin"), Photo(d.Fields))).ToList();
        var result = new Dictionary<(string, string), List<Card>>();
        // Every user is paired with every demo world, so a user without souls in a world still
        // gets a list holding their own card.
        foreach (var (uid, fields) in users)
        foreach (var world in DemoAccounts.Worlds)
        {
            var here = souls.Where(s => s.Owner == uid && s.World == world.Id).ToList();
            var twin = here.FirstOrDefault(s => s.IsTwin);
            // A twin gets no card of its own but is folded into the user's. Its photo wins when it
            // has one; otherwise the user's own photo is shown.
            var cards = new List<Card> { new(uid, true, twin != null, twin is { Photo.Length: > 0 } ? twin.Photo : Photo(fields)) };
            cards.AddRange(here.Where(s => !s.IsTwin).Select(s => new Card(s.Id, false, false, s.Photo)));
            result[(uid, world.Id)] = cards;
        }
        return result;
    }

    [Fact]
    public void Some_world_has_three_cards_with_photos_and_some_world_has_one()
    {
        var carousels = Carousels();
        // Index 0 is the user's own card, since Carousels adds it before the souls.
        Assert.Contains(carousels.Values, c => c.Count >= 3 && c.All(card => card.Photo.Length > 0) && c[0].HasTwin);
        Assert.Contains(carousels.Values, c => c.Count == 1 && c[0].Photo.Length > 0);
    }

    [Fact]
    public void A_user_with_a_photo_but_no_twin_gets_the_create_twin_card_in_both_demo_users_worlds()
    {
        // Without a twin, the photo on the first card can only be the account's own, which is the
        // state that offers to create a twin.
        var offers = Carousels().Where(c => c.Value[0] is { HasTwin: false, Photo.Length: > 0 }).Select(c => c.Key).ToList();
        Assert.Contains(("user-alice", DemoAccounts.Meadow.Id), offers);
        Assert.Contains(("user-bob", DemoAccounts.Harbor.Id), offers);
    }

    [Fact]
    public void A_soul_without_photo_sits_beside_souls_with_photos_so_a_visitor_sees_fewer_cards()
    {
        // Both kinds must occur in the same list: a soul lacking a photo, and at least one card
        // that has one.
        Assert.Contains(Carousels().Values, c => c.Any(card => !card.IsUser && card.Photo.Length == 0) && c.Count(card => card.Photo.Length > 0) >= 1);
    }

    [Fact]
    public void Every_photo_a_card_shows_is_a_blob_of_the_pack()
    {
        var photos = Carousels().Values.SelectMany(c => c).Select(c => c.Photo).Where(p => p.Length > 0).Distinct().ToList();
        // Without this check an empty list would let the loop pass having tested nothing.
        Assert.NotEmpty(photos);
        foreach (var photo in photos)
        {
            var path = photo[(photo.IndexOf('/', "gs://".Length) + 1)..];
            Assert.True(File.Exists(pack.File(Path.Combine(DemoPackGenerator.BlobsFolder, path))), photo);
        }
    }
}
