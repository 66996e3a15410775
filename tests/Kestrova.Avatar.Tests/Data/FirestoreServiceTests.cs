/*
 * Checks the typed repositories over the seeded cloud: queries with filters, orders, limits and
 * cursors, reads by id, conversion of fields, sharing of repository instances, and failures. The
 * constructor signs alice's app in as the current one, and the Query helper runs a list query on
 * "equips" and waits for its result. Outcomes are judged by status and ids, because a missing
 * document, an unreadable one and a failed request are told apart by status. The fixture's cloud
 * is shared by the tests of the class, so its documents must stay as seeded.
 */
using Kestrova.Cloud;
using Kestrova.Cloud.Documents;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Data;

public class FirestoreServiceTests : DataTest, IClassFixture<DataCloudFixture>
{
    private readonly DataCloudFixture cloud;

    public FirestoreServiceTests(DataCloudFixture cloud)
    {
        this.cloud = cloud;
        // The test framework builds a new instance for each test, so a test that later calls
        // UseApp(null) does not leave the next one without an app.
        UseApp(cloud.App("alice"));
    }

    /// <summary>
    /// An argument left out is passed on as null, so a test names only the part of the query it is
    /// about.
    /// </summary>
    private static FirebaseResult<EquipsRecord> Query(List<QueryFilter>? filters = null, List<OrderBy>? orders = null, int? limit = null,
        int? limitToLast = null, List<StartEnd>? cursors = null, List<DocStartEnd>? documentCursors = null) =>
        Await(EquipsRecord.Service.GetQueryList(filters, orders, limit, limitToLast, cursors, documentCursors));

    /// <summary>
    /// Keeps the order of the result, on which the limit and cursor tests depend; tests that do not
    /// care about order sort it themselves.
    /// </summary>
    private static IEnumerable<string?> Ids(FirebaseResult<EquipsRecord> result) => result.getMultValue().Select(r => r.Id);

    [Fact]
    public void A_query_without_filters_reads_the_whole_collection_leaving_out_unreadable_documents()
    {
        var result = Query();

        Assert.Equal(QueryStatus.success, result.status);
        Assert.Equal("", result.message);
        // Two seeded documents are missing here, eq-badnum and eq-nullbool, and their presence
        // does not turn the query into an error.
        Assert.Equal(DataSeed.ReadableEquips.Order(), Ids(result).Order());
    }

    [Fact]
    public void A_query_without_a_match_is_notExist_with_an_empty_list()
    {
        var result = Query([new QueryFilter("item_code", QueryFilters.isEqualTo, "no such code")]);

        // A list query without a match has a status of its own, unlike GetById, which reports
        // success with an empty value for a missing id.
        Assert.Equal(QueryStatus.notExist, result.status);
        Assert.Equal("Document not exist.", result.message);
        Assert.Empty(result.getMultValue());
        Assert.Null(result.getSingleValue());
    }

    [Fact]
    public void The_DocumentId_key_compares_the_document_id_not_a_field_of_that_name()
    {
        // eq-hair2 stores a field "DocumentId" holding "eq-skin1".
        var result = Query([new QueryFilter("DocumentId", QueryFilters.isEqualTo, "eq-skin1")]);

        Assert.Equal(["eq-skin1"], Ids(result));
    }

    [Theory]
    [InlineData(QueryFilters.whereIn)]
    [InlineData(QueryFilters.whereNotIn)]
    [InlineData(QueryFilters.arrayContainsAny)]
    [InlineData((QueryFilters)42)]
    public void A_list_operator_without_a_list_and_an_unknown_operator_are_ignored(QueryFilters op)
    {
        // The value is plain text where the list operators want a list. An ignored filter widens
        // the result to the whole collection; it does not empty it.
        var result = Query([new QueryFilter("item_code", op, "HR001")]);

        Assert.Equal(DataSeed.ReadableEquips.Order(), Ids(result).Order());
    }

    [Fact]
    public void A_list_operator_with_a_list_filters()
    {
        var result = Query([new QueryFilter("item_code", QueryFilters.whereIn, new List<string> { "HR001", "SK001" })]);

        Assert.Equal(["eq-hair1", "eq-skin1"], Ids(result).Order());
    }

    /// <summary>
    /// The rows filter on rarity 1, which leaves sequences 1, 2, 4 and 5. A limit of 2 keeps 1 and
    /// 2, a last-limit of 2 keeps 4 and 5, still in ascending order, and null, zero or negative
    /// values leave all four.
    /// </summary>
    public static TheoryData<int?, int?, string[]> Limits => new()
    {
        { null, null, ["eq-hair1", "eq-hair2", "eq-beta", "eq-old"] },
        { 0, null, ["eq-hair1", "eq-hair2", "eq-beta", "eq-old"] },
        { -2, -1, ["eq-hair1", "eq-hair2", "eq-beta", "eq-old"] },
        { 2, null, ["eq-hair1", "eq-hair2"] },
        { null, 2, ["eq-beta", "eq-old"] },
        { null, 0, ["eq-hair1", "eq-hair2", "eq-beta", "eq-old"] },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_limit_keeps_the_first_or_last_documents_and_zero_or_less_is_ignored(int? limit, int? limitToLast, string[] expected)
    {
        var result = Query([new QueryFilter("rarity", QueryFilters.isEqualTo, 1L)], [new OrderBy("sequence")], limit, limitToLast);

        Assert.Equal(expected, Ids(result));
    }

    [Fact]
    public void Orderings_and_cursors_shape_the_result()
    {
        List<QueryFilter> paid = [new QueryFilter("rarity", QueryFilters.isEqualTo, 1L)];
        var descending = Query(paid, [new OrderBy("sequence", descending: true)]);
        // A value cursor is compared with the field of the ordering. The matches have sequences 1,
        // 2, 4 and 5, so starting after 2 leaves 4 and 5, and ending before 4 leaves 1 and 2.
        var afterTwo = Query(paid, [new OrderBy("sequence")], cursors: [new StartEnd(QueryStartEnds.startAfter, 2L)]);
        var beforeFour = Query(paid, [new OrderBy("sequence")], cursors: [new StartEnd(QueryStartEnds.endBefore, 4L)]);
        // A document cursor takes its position from a snapshot, so the document has to be read
        // first. Starting after it leaves eq-hair2 out, while ending at it keeps it in.
        var hair2 = Await(cloud.App("alice").Firestore.Document("equips/eq-hair2").GetSnapshotAsync());
        var afterHair2 = Query(paid, [new OrderBy("sequence")], documentCursors: [new DocStartEnd(QueryDocStartEnds.startAfterDocument, hair2)]);
        var upToHair2 = Query(paid, [new OrderBy("sequence")], documentCursors: [new DocStartEnd(QueryDocStartEnds.endAtDocument, hair2)]);

        Assert.Equal(["eq-old", "eq-beta", "eq-hair2", "eq-hair1"], Ids(descending));
        Assert.Equal(["eq-beta", "eq-old"], Ids(afterTwo));
        Assert.Equal(["eq-hair1", "eq-hair2"], Ids(beforeFour));
        Assert.Equal(["eq-beta", "eq-old"], Ids(afterHair2));
        Assert.Equal(["eq-hair1", "eq-hair2"], Ids(upToHair2));
    }

    [Fact]
    public void A_query_whose_only_match_is_unreadable_succeeds_with_an_empty_list()
    {
        var result = Query([new QueryFilter("DocumentId", QueryFilters.isEqualTo, "eq-badnum")]);

        // The cloud did find a document, and it was dropped only when read into a record, so the
        // status is success and not notExist.
        Assert.Equal(QueryStatus.success, result.status);
        Assert.Empty(result.getMultValue());
    }

    [Fact]
    public void GetById_of_a_missing_id_succeeds_with_an_empty_value()
    {
        var result = Await(EquipsRecord.Service.GetById("no-such-equip"));

        Assert.Equal(QueryStatus.success, result.status);
        // Success alone does not mean that the document exists; a caller of GetById has to check
        // the value for null as well.
        Assert.Null(result.getSingleValue());
    }

    [Fact]
    public void GetById_of_an_unreadable_document_is_an_error()
    {
        var result = Await(EquipsRecord.Service.GetById("eq-badnum"));

        Assert.Equal(QueryStatus.error, result.status);
        // With a single document there is nothing else to return, so the reading failure becomes
        // the result, and the message names the field that did not fit.
        Assert.Contains("routine_superscript_id", result.message);
        Assert.Empty(result.getMultValue());
    }

    [Theory]
    [InlineData("")]
    [InlineData("eq-hair1/equips_collection/x")]
    [InlineData("..")]
    [InlineData("a..b")]
    [InlineData("eq-hair1\n")]
    public void Ids_that_are_not_one_path_segment_are_refused(string id)
    {
        // The same id goes in both by direct lookup and as a filter value, since either could
        // otherwise reach another path. Both answer with an error result, and the two reference
        // getters below return null instead of throwing.
        var byId = Await(EquipsRecord.Service.GetById(id));
        var byFilter = Query([new QueryFilter("DocumentId", QueryFilters.isEqualTo, id)]);

        Assert.Equal(QueryStatus.error, byId.status);
        Assert.Equal(QueryStatus.error, byFilter.status);
        Assert.Null(EquipsRecord.Service.GetDocRefById(id));
        Assert.Null(EquipsRecord.Service.GetDocRef(id));
    }

    /// <summary>
    /// The stored texts are "Hair", "hair", "2" and no field at all. The name must match in letter
    /// case, the digit is read as the member's number, and an entry without the field reads as
    /// Skin.
    /// </summary>
    public static TheoryData<string, EquipType> StoredTypes => new()
    {
        { "eq-hair1", EquipType.Hair },
        { "eq-lower", EquipType.UnSupport },
        { "eq-num", EquipType.Hair },
        { "eq-notype", EquipType.Skin },
    };

    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void The_stored_type_text_reads_by_member_name_or_number(string id, EquipType expected)
    {
        Assert.Equal(expected, Await(EquipsRecord.Service.GetById(id)).getSingleValue()!.Type);
    }

    [Fact]
    public void Records_read_with_their_converters_nested_maps_and_document_ids()
    {
        var hair = Await(EquipsRecord.Service.GetById("eq-hair1")).getSingleValue()!;
        // Built by collection name instead of taken from the record type, and read through an id
        // filter, so this covers the second way to a record.
        var alice = Await(FirestoreService<UsersRecord>.CreateByCollectionType("users").GetQueryList(
            [new QueryFilter("DocumentId", QueryFilters.isEqualTo, "alice")])).getSingleValue()!;

        Assert.Equal(("eq-hair1", "equips/eq-hair1"), (hair.Id, hair.Reference!.Path));
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), hair.RoutineStartedAt);
        // The seed has no end time for this entry; a missing date reads as MinValue, while the
        // missing superscript text below reads as null.
        Assert.Equal(DateTime.MinValue, hair.RoutineEndedAt);
        Assert.Equal("SS_new", hair.RoutineSuperscriptId);
        Assert.Null(hair.SerieSuperscriptId);
        Assert.Equal((3L, "HC01"), (hair.EquipsProperty!.HeelHeight, hair.EquipsProperty.HairDefaultColorCode));
        Assert.Equal((30L, 1L), (hair.CurrentPrice, hair.Rarity));
        Assert.True(alice.IsAvatarCreated);
        Assert.Equal(500, alice.Stars);
    }

    [Fact]
    public void A_stored_null_under_a_converter_reads_as_the_empty_value()
    {
        UseApp(cloud.App("bob"));

        var bob = Await(UsersRecord.Service.GetById("bob")).getSingleValue()!;

        // Bob's flag is stored as a null, which reads as false and leaves the rest of the record
        // readable.
        Assert.False(bob.IsAvatarCreated);
        Assert.Equal(1, bob.IsAlphaUser);
    }

    [Fact]
    public void Each_collection_has_one_repository_per_record_type()
    {
        // Instances are shared per pair of record type and collection name, so the same type on
        // "souls" gets another instance than on "equips".
        Assert.Same(EquipsRecord.Service, FirestoreService<EquipsRecord>.CreateByCollectionType("equips"));
        Assert.Same(FirestoreService<EquipsRecord>.CreateByCollectionType("equips"), FirestoreService<EquipsRecord>.CreateByCollectionType("equips"));
        Assert.NotSame(FirestoreService<EquipsRecord>.CreateByCollectionType("equips"), FirestoreService<EquipsRecord>.CreateByCollectionType("souls"));
        Assert.Equal("system_settings", EquipsColorsSettingRecord.Service.CollectionType);
        Assert.Equal("collection_equips", FirestoreService<EquipsRecord>.GenerateCollectionCacheKey("equips"));
    }

    [Fact]
    public void An_inventory_brings_the_one_repository_of_its_copies()
    {
        var first = Await(InventoriesRecord.Service.GetById("inv-alice")).getSingleValue()!;
        var again = Await(InventoriesRecord.Service.GetById("inv-alice")).getSingleValue()!;

        // The inventory was read twice into separate records, yet both lead to one repository,
        // which is also the one found through the document reference.
        Assert.Same(first.EquipsCollectionService, again.EquipsCollectionService);
        Assert.Same(first.EquipsCollectionService, EquipsCollectionRecord.GetServiceByRef(first.Reference!));
        Assert.Equal("inventories/inv-alice/equips_collection", first.EquipsCollectionService!.CollectionType);
        var copies = Await(first.EquipsCollectionService.GetQueryList()).getMultValue();
        // All six seeded copies of alice come back, including the deleted one: a plain query
        // applies no rule about deletion, so a caller that wants only live copies has to filter.
        Assert.Equal(6, copies.Count);
    }

    [Fact]
    public void New_document_ids_are_made_on_the_device_and_fall_back_to_hex_without_a_collection()
    {
        var a = EquipsRecord.Service.GetNewDocumentId();
        var b = EquipsRecord.Service.GetNewDocumentId();
        // The app is removed only after the first two ids are made, because those come from its
        // collection. The third shows the other form: 32 hex digits instead of 20 letters and
        // digits.
        UseApp(null);
        var offline = EquipsRecord.Service.GetNewDocumentId();

        Assert.Matches("^[A-Za-z0-9]{20}$", a);
        Assert.NotEqual(a, b);
        Assert.Matches("^[0-9a-f]{32}$", offline);
        Assert.Null(EquipsRecord.Service.GetDocRefById("eq-hair1"));
    }

    [Fact]
    public void Without_a_cloud_app_reads_are_errors()
    {
        // Takes away the app the constructor set. The query still returns a result, with an error
        // status and a log entry naming the collection, and does not throw.
        UseApp(null);

        var result = Query();

        Assert.Equal(QueryStatus.error, result.status);
        Assert.True(LogSink.Contains("equips", Kestrova.Engine.LogLevel.Error));
    }

    [Fact]
    public void Client_writes_are_refused_by_the_cloud_and_come_back_as_errors()
    {
        var created = Await(EquipsRecord.Service.createItem(new Dictionary<string, object?> { ["item_code"] = "X" }));
        var updated = Await(EquipsRecord.Service.UpdateItemById("eq-hair1", [new UpdateValue("current_price", 1L)]));

        Assert.Equal(QueryStatus.error, created.status);
        Assert.Equal(QueryStatus.error, updated.status);
        // Reads the price again to show that the refused update changed nothing; the seeded 30 is
        // also what the record-reading test expects from the same shared cloud.
        Assert.Equal(30L, Await(EquipsRecord.Service.GetById("eq-hair1")).getSingleValue()!.CurrentPrice);
    }

    [Fact]
    public void A_result_reads_its_values_only_on_success()
    {
        var ok = FirebaseResult<string>.Success(["a", "b"]);
        var error = FirebaseResult<string>.Error("broken");
        var loading = FirebaseResult<string>.Loading();

        // The single value is the first of the list. For an error the single value is null and the
        // list is empty, not null, so callers can enumerate it without a check.
        Assert.Equal(("a", 2), (ok.getSingleValue(), ok.getMultValue().Count));
        Assert.Equal((QueryStatus.error, "broken", null), (error.status, error.message, error.getSingleValue()));
        Assert.Empty(error.getMultValue());
        Assert.Equal((QueryStatus.loading, "On loading."), (loading.status, loading.message));
    }
}
