/*
 * Runs the client's queries against the local cloud and checks which seeded documents come back
 * and in what order. Each test signs in as Alice on an app of its own, builds a query on the
 * equips collection and compares the ids as one string. The expected ids follow from the fixture's
 * seed, so a change there changes the answers here. Further tests read single documents, convert
 * them into records, and check what is refused to another user and to a caller without sign-in.
 */
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Tests.Documents;

namespace Kestrova.Cloud.Tests.Integration;

[Collection(LocalCloudCollection.Name)]
public class QueryIntegrationTests(LocalCloudFixture cloud) : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this app is signed in before the
    /// test and disposed after it, never shared.
    /// </summary>
    private CloudApp app = null!;

    /// <summary>
    /// The seed holds e01 to e07 with prices 10 to 70 and sequences 1 to 7, so ordering by id,
    /// price or sequence gives the same row of ids.
    /// </summary>
    private CollectionReference Equips => app.Firestore.Collection("equips");

    public async Task InitializeAsync() => app = await cloud.SignedInAsync();

    public Task DisposeAsync()
    {
        app.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Some rows rest on finer rules. String comparison minds case, so "hair" in e05 is not equal
    /// to "Hair". Numbers compare across types, so 50.0 matches the stored integer 50. A document
    /// without the field, as e07 is without tags, does not match a filter on it.
    /// </summary>
    public static TheoryData<string, FilterOperator, object, string> Filters => new()
    {
        { "type", FilterOperator.EqualTo, "Hair", "e01 e04 e06 e07" },
        { "type", FilterOperator.NotEqualTo, "Hair", "e02 e03 e05" },
        { "current_price", FilterOperator.LessThan, 30L, "e01 e02" },
        { "current_price", FilterOperator.LessThanOrEqualTo, 30L, "e01 e02 e03" },
        { "current_price", FilterOperator.GreaterThan, 50L, "e06 e07" },
        { "current_price", FilterOperator.GreaterThanOrEqualTo, 50.0, "e05 e06 e07" },
        { "tags", FilterOperator.ArrayContains, "red", "e01 e02" },
        { "tags", FilterOperator.ArrayContainsAny, new[] { "blue", "new" }, "e01 e04 e05" },
        { "type", FilterOperator.In, new[] { "Skin", "Eyes" }, "e02 e03" },
        { "type", FilterOperator.NotIn, new[] { "Hair", "hair" }, "e02 e03" },
        { "equips_property.heel_height", FilterOperator.EqualTo, 3L, "e04" },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public async Task Every_filter_operator_selects_its_documents(string field, FilterOperator op, object value, string expected)
    {
        var result = await Equips.Where(field, op, value).GetSnapshotAsync();
        // Only the selection is under test here, so the ids are sorted first; an inequality filter
        // may bring its own order.
        Assert.Equal(expected, string.Join(' ', result.Select(d => d.Id).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public async Task Filters_combine_with_and_and_null_is_a_value()
    {
        // Of the four "Hair" documents, e06 drops out because it is inactive.
        Assert.Equal("e01 e04 e07", Ids(await Equips.WhereEqualTo("is_active", true).WhereEqualTo("type", "Hair").GetSnapshotAsync()));
        // Equality with null finds the fields stored as null; e07 holds a number there and stays
        // out.
        Assert.Equal("e02 e04 e06", Ids(await Equips.WhereEqualTo("routine_superscript_id", null).GetSnapshotAsync()));
        // The answer comes in id order, not in the order in which the ids were asked for.
        Assert.Equal("e02 e05", Ids(await Equips.WhereIn(FieldPath.DocumentId, new[] { "e05", "e02" }).GetSnapshotAsync()));
        Assert.Equal("e03", Ids(await Equips.WhereEqualTo(FieldPath.DocumentId, "e03").GetSnapshotAsync()));
        Assert.Empty(await Equips.WhereEqualTo("type", "Nothing").GetSnapshotAsync());
    }

    [Fact]
    public async Task Orderings_limits_and_offsets_shape_the_result()
    {
        Assert.Equal("e07 e06", Ids(await Equips.OrderByDescending("current_price").Limit(2).GetSnapshotAsync()));
        // The last two are taken but still given in ascending order, unlike the descending query
        // above.
        Assert.Equal("e06 e07", Ids(await Equips.OrderBy("sequence").LimitToLast(2).GetSnapshotAsync()));
        Assert.Equal("e06 e07", Ids(await Equips.OrderBy("sequence").Offset(5).GetSnapshotAsync()));
        Assert.Equal("e01 e02 e03 e04 e05 e06 e07", Ids(await Equips.GetSnapshotAsync()));
        // Without an ordering the documents run by id, so the last two are again e06 and e07.
        Assert.Equal("e06 e07", Ids(await Equips.LimitToLast(2).GetSnapshotAsync()));
    }

    [Fact]
    public async Task Value_cursors_bound_the_result()
    {
        var bySequence = Equips.OrderBy("sequence");

        // StartAfter leaves its own value out and EndAt keeps it: after 2 up to 4 gives 3 and 4.
        // The next line turns both ends round and gives 2 and 3.
        Assert.Equal("e03 e04", Ids(await bySequence.StartAfter(2L).EndAt(4L).GetSnapshotAsync()));
        Assert.Equal("e02 e03", Ids(await bySequence.StartAt(2L).EndBefore(4L).GetSnapshotAsync()));
        Assert.Equal("e04 e05", Ids(await bySequence.EndBefore(6L).LimitToLast(2).GetSnapshotAsync()));
        // The bounds leave e02 to e05; with Limit called last, the first two of them come back.
        Assert.Equal("e02 e03", Ids(await bySequence.StartAt(2L).EndAt(5L).LimitToLast(4).Limit(2).GetSnapshotAsync()));
    }

    [Fact]
    public async Task Document_cursors_continue_from_a_snapshot()
    {
        // As a cursor the snapshot stands for its own value in the query's ordering, here sequence
        // 3.
        var e03 = await Equips.Document("e03").GetSnapshotAsync();
        var bySequence = Equips.OrderBy("sequence");

        Assert.Equal("e03 e04", Ids(await bySequence.StartAt(e03).Limit(2).GetSnapshotAsync()));
        Assert.Equal("e04 e05", Ids(await bySequence.StartAfter(e03).Limit(2).GetSnapshotAsync()));
        Assert.Equal("e01 e02", Ids(await bySequence.EndBefore(e03).GetSnapshotAsync()));
        Assert.Equal("e02 e03", Ids(await bySequence.EndAt(e03).LimitToLast(2).GetSnapshotAsync()));
        // No ordering is given, so the inequality orders by current_price. The cursor then stands
        // at e04's price of 40, and 50, 60 and 70 follow.
        Assert.Equal("e05 e06 e07",
            Ids(await Equips.WhereGreaterThan("current_price", 10L).StartAfter(await Equips.Document("e04").GetSnapshotAsync()).GetSnapshotAsync()));
    }

    [Fact]
    public async Task A_document_from_a_query_or_by_id_keeps_the_times_the_server_gave_it()
    {
        var byQuery = (await Equips.WhereEqualTo("item_code", "HRe04").GetSnapshotAsync()).Single();
        var byId = await Equips.Document("e04").GetSnapshotAsync();

        Assert.NotNull(byQuery.CreateTime);
        Assert.NotNull(byQuery.UpdateTime);
        Assert.Equal(DateTimeKind.Utc, byQuery.UpdateTime!.Value.Kind);
        Assert.True(byQuery.CreateTime <= byQuery.UpdateTime);
        Assert.Equal(byId.CreateTime, byQuery.CreateTime);
        Assert.Equal(byId.UpdateTime, byQuery.UpdateTime);
        // The read time is checked only for being there, since the two reads happen at different
        // moments; the create and update times must agree.
        Assert.NotNull(byQuery.ReadTime);
    }

    [Fact]
    public async Task One_unreadable_document_is_skipped_while_the_others_read()
    {
        var result = await Equips.WhereEqualTo("is_active", true).OrderBy("sequence").GetSnapshotAsync();

        var read = new List<EquipDoc>();
        var failed = new List<string>();
        foreach (var doc in result)
        {
            // TryConvertTo reports a bad document through its error instead of throwing, so the
            // loop goes on. Of the six active documents five convert, and e07 fails on its numeric
            // badge id.
            if (doc.TryConvertTo<EquipDoc>(out var record, out var error)) read.Add(record!);
            else failed.Add(error!.DocumentPath + " " + error.FieldPath);
        }

        Assert.Equal(["equips/e07 routine_superscript_id"], failed);
        Assert.Equal("e01 e02 e03 e04 e05", string.Join(' ', read.Select(r => r.Id)));
        // A type that matches no slot, here the lower-case "hair", becomes UnSupport and does not
        // fail the record.
        Assert.Equal(Slot.UnSupport, read.Single(r => r.Id == "e05").Type);
        Assert.Null(read.Single(r => r.Id == "e02").RoutineSuperscriptId);
        Assert.Equal("badge", read.Single(r => r.Id == "e03").RoutineSuperscriptId);
    }

    [Fact]
    public async Task A_document_read_by_id_converts_with_every_kind_of_field()
    {
        var e04 = (await Equips.Document("e04").GetSnapshotAsync()).ConvertTo<EquipDoc>()!;

        Assert.Equal("e04", e04.Id);
        Assert.Equal("HRe04", e04.ItemCode);
        Assert.Equal(Slot.Hair, e04.Type);
        Assert.Equal(40L, e04.CurrentPrice);
        Assert.Equal(["blue"], e04.Tags!);
        Assert.Equal(new DateTime(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc), e04.CreatedAt);
        Assert.Equal(3L, e04.Property!.HeelHeight);

        var missing = await Equips.Document("nope").GetSnapshotAsync();
        // A missing document is no error: the snapshot says it does not exist and converts to
        // null.
        Assert.False(missing.Exists);
        Assert.Null(missing.ConvertTo<EquipDoc>());
    }

    [Fact]
    public async Task Sub_collections_and_references_read_for_their_owner_only()
    {
        var inventory = app.Firestore.Document("inventories/inv-alice");
        var unused = await inventory.Collection("equips_collection").WhereEqualTo("equipped_by_id", "").WhereEqualTo("is_deleted", false)
            .GetSnapshotAsync();

        Assert.Equal("c1", Assert.Single(unused).Id);
        // The reference read back must equal one made here from the same path, though they are
        // different instances.
        Assert.Equal(app.Firestore.Document("users/alice"), (await inventory.GetSnapshotAsync()).GetValue<DocumentReference>("owner_ref"));

        using var bob = await cloud.SignedInAsync(LocalCloudFixture.BobEmail);
        // Bob is signed in but does not own the inventory, so he gets 403; a caller without
        // sign-in gets the other code, tested below.
        var e = await Assert.ThrowsAsync<CloudException>(() =>
            bob.Firestore.Collection("inventories/inv-alice/equips_collection").GetSnapshotAsync());
        Assert.Equal("PERMISSION_DENIED", e.ErrorCode);
        Assert.Equal(403, e.HttpStatus);
    }

    [Fact]
    public async Task Without_sign_in_the_documents_refuse_to_answer()
    {
        using var anonymous = cloud.NewApp();
        var e = await Assert.ThrowsAsync<CloudException>(() => anonymous.Firestore.Collection("equips").GetSnapshotAsync());
        Assert.Equal(CloudErrorCodes.Unauthenticated, e.ErrorCode);
    }

    /// <summary>
    /// Keeps the order of the result, so a comparison with this string checks the ordering as well
    /// as the selection.
    /// </summary>
    private static string Ids(QuerySnapshot result) => string.Join(' ', result.Select(d => d.Id));
}
