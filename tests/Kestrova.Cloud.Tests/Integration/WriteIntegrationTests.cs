/*
 * Covers document writes from end to end: sets, updates, deletes, typed records, preconditions and
 * transactions, all against the fixture's local server. Most tests use an admin app, because an
 * ordinary signed-in user is refused the one write tried here. They work in the shared "scratch"
 * collection and read the document back after writing, so what is asserted is the server's state
 * and not the client's.
 */
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Integration;

[Collection(LocalCloudCollection.Name)]
public class WriteIntegrationTests(LocalCloudFixture cloud)
{
    [Fact]
    public async Task Sets_updates_and_deletes_change_the_stored_document()
    {
        using var admin = cloud.AdminApp();
        // Document() without a name generates a new id, which keeps tests that share the server
        // out of each other's documents.
        var doc = admin.Firestore.Collection("scratch").Document();

        await doc.SetAsync(new Dictionary<string, object?> { ["a"] = 1, ["m"] = new Dictionary<string, object?> { ["x"] = "one", ["y"] = "two" } });
        // The dotted key reaches inside the map, so only m.x changes and m.y survives; a plain "m"
        // key would replace the whole map. The two FieldValue entries are instructions to the
        // server, not values to store as they are.
        var updated = await doc.UpdateAsync(new Dictionary<string, object?>
        {
            ["m.x"] = "uno",
            ["touched_at"] = FieldValue.ServerTimestamp,
            ["a"] = FieldValue.Delete,
        });
        var read = await doc.GetSnapshotAsync();

        Assert.Equal("uno", read.GetValue<string>("m.x"));
        Assert.Equal("two", read.GetValue<string>("m.y"));
        Assert.False(read.ContainsField("a"));
        // The server fills the timestamp with the commit's own time, so it equals the update time
        // returned for the write.
        Assert.Equal(updated.UpdateTime, read.GetValue<DateTime>("touched_at"));

        await doc.SetAsync(new Dictionary<string, object?> { ["b"] = true }, SetOptions.MergeAll);
        // Merging adds b and leaves m and touched_at alone, where the first, plain SetAsync
        // replaces the document. The keys are sorted because their order carries no meaning.
        Assert.Equal(new[] { "b", "m", "touched_at" }, (await doc.GetSnapshotAsync()).ToDictionary()!.Keys.Order());

        await doc.DeleteAsync();
        Assert.False((await doc.GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task Records_are_written_under_their_stored_names()
    {
        using var admin = cloud.AdminApp();
        var record = new EquipDoc { ItemCode = "EYn9", Type = Kestrova.Cloud.Tests.Documents.Slot.Eyes, CurrentPrice = 5, Tags = ["x"], IsActive = true };

        var doc = await admin.Firestore.Collection("scratch").AddAsync(record);
        var back = (await doc.GetSnapshotAsync()).ConvertTo<EquipDoc>()!;

        Assert.Matches("^[A-Za-z0-9]{20}$", doc.Id);
        // The record was sent without an Id, so this one comes from the document's name.
        Assert.Equal(doc.Id, back.Id);
        // The enum is stored by its member name, under a lower-case field name.
        Assert.Equal("Eyes", (await doc.GetSnapshotAsync()).GetValue<string>("type"));
        Assert.Equal(record.ItemCode, back.ItemCode);
        Assert.Equal(record.Tags, back.Tags);
    }

    [Fact]
    public async Task Preconditions_guard_writes()
    {
        using var admin = cloud.AdminApp();
        var doc = admin.Firestore.Collection("scratch").Document();
        await doc.CreateAsync(new Dictionary<string, object?> { ["v"] = 1 });
        var first = await doc.GetSnapshotAsync();
        // This write moves the document's update time past the one held in the first snapshot,
        // which makes that snapshot stale for the guarded delete below.
        await doc.UpdateAsync(new Dictionary<string, object?> { ["v"] = 2 });

        Assert.Equal("ALREADY_EXISTS", (await Assert.ThrowsAsync<CloudException>(() => doc.CreateAsync(new Dictionary<string, object?>()))).ErrorCode);
        // An update needs an existing document, and this newly generated id has none.
        Assert.Equal(CloudErrorCodes.NotFound, (await Assert.ThrowsAsync<CloudException>(() =>
            admin.Firestore.Collection("scratch").Document().UpdateAsync(new Dictionary<string, object?> { ["v"] = 1 }))).ErrorCode);
        Assert.Equal(CloudErrorCodes.FailedPrecondition, (await Assert.ThrowsAsync<CloudException>(() =>
            doc.DeleteAsync(Precondition.LastUpdated(first)))).ErrorCode);
        // The refused delete must leave the document in place.
        Assert.True((await doc.GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task Users_cannot_write_documents_themselves()
    {
        using var alice = await cloud.SignedInAsync();
        var e = await Assert.ThrowsAsync<CloudException>(() =>
            alice.Firestore.Document("users/alice").UpdateAsync(new Dictionary<string, object?> { ["stars"] = 1_000_000 }));
        Assert.Equal("PERMISSION_DENIED", e.ErrorCode);
    }

    [Fact]
    public async Task Contending_transactions_retry_until_each_counted_once()
    {
        using var admin = cloud.AdminApp();
        var counter = admin.Firestore.Collection("scratch").Document();
        await counter.SetAsync(new Dictionary<string, object?> { ["n"] = 0 });

        // Five read-then-write bodies race on one counter. If two read 2 and both committed 3, an
        // increment would be lost and the total would be 4. The one that loses must therefore run
        // its body again from a new read, and 20 attempts leave ample room for that among five
        // rivals.
        await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => admin.Firestore.RunTransactionAsync(async t =>
        {
            var n = (await t.GetSnapshotAsync(counter)).GetValue<long>("n");
            t.Update(counter, new Dictionary<string, object?> { ["n"] = n + 1 });
        }, maxAttempts: 20)));

        Assert.Equal(5L, (await counter.GetSnapshotAsync()).GetValue<long>("n"));
    }

    [Fact]
    public async Task A_failing_transaction_body_writes_nothing()
    {
        using var admin = cloud.AdminApp();
        var doc = admin.Firestore.Collection("scratch").Document();

        await Assert.ThrowsAsync<InvalidOperationException>(() => admin.Firestore.RunTransactionAsync(async t =>
        {
            _ = await t.GetSnapshotAsync(doc);
            t.Set(doc, new Dictionary<string, object?> { ["v"] = 1 });
            // Reads must come before writes within a transaction, so this read after Set throws.
            // The Set was only queued, and the exception leaves the body before anything is
            // committed.
            await t.GetSnapshotAsync(doc);
        }));

        Assert.False((await doc.GetSnapshotAsync()).Exists);
        var result = await admin.Firestore.RunTransactionAsync(async t =>
        {
            // Here the query is read first and the write follows, so the commit succeeds and the
            // body's return value comes back to the caller.
            var query = await t.GetSnapshotAsync(admin.Firestore.Collection("equips").WhereEqualTo("type", "Skin"));
            t.Set(doc, new Dictionary<string, object?> { ["skins"] = query.Count });
            return query.Count;
        });
        Assert.Equal(1, result);
        // The int count is read back as a long, the integer type the counter test also reads.
        Assert.Equal(1L, (await doc.GetSnapshotAsync()).GetValue<long>("skins"));
    }
}
