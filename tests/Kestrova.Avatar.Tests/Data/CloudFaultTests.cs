/*
 * Checks that a failing server shows up as ordinary failure values, not as exceptions, across
 * documents, the store, functions and storage. Each theory case starts its own FaultyServer with
 * one kind of fault and publishes that server's app before making any call, so the cases share no
 * server. The calls then run one after another, and their results are compared with the fallback
 * each service promises.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Data;

public class CloudFaultTests : DataTest
{
    [Theory]
    [InlineData(Fault.Down)]
    [InlineData(Fault.InternalError)]
    [InlineData(Fault.Silent)]
    public void Documents_end_in_error_results_and_the_store_in_false_with_one_event(Fault fault)
    {
        using var server = new FaultyServer(fault);
        UseApp(server.App);
        // The counter has to be listening before the first call; it returns a function that reads
        // the count so far.
        var failures = CountEvents<DataLoadFailedEvent>();

        var query = Await(EquipsRecord.Service.GetQueryList());
        var byId = Await(UsersRecord.Service.GetById("alice"));
        var prepared = Await(Store.PrepareFirestoreData("alice", "alice-s1", false));

        Assert.Equal(QueryStatus.error, query.status);
        Assert.NotEqual("", query.message);
        Assert.Equal(QueryStatus.error, byId.status);
        Assert.False(prepared);
        // The count is read before the dressing room query at the end, so it covers the collection
        // query, the single read and the preparation: together they raise one event.
        Assert.Equal(1, failures());
        // A failed preparation must also take back its running flag, not just return false.
        Assert.False(Store.inPreparing);
        Assert.Empty(Await(FiresotreDataService.GetUGCInventoriesByUserWorld("alice", "w1")));
    }

    [Theory]
    [InlineData(Fault.Down)]
    [InlineData(Fault.InternalError)]
    [InlineData(Fault.Silent)]
    public void Functions_and_storage_end_in_their_failure_values(Fault fault)
    {
        using var server = new FaultyServer(fault);
        UseApp(server.App);

        var reply = Await(FirebaseFunctionsService.CallFirebaseFunction("getServerTimestamp", new Dictionary<string, object?>(), 3));
        var equip = Await(FirebaseFunctionsService.AvatarEquip("alice", "inv-alice", "alice-s1", "order-1", 0, "", "", false, []));
        // With no server time to be had, the clock falls back to the device time, which must lie
        // between readings taken just before and just after the call.
        var before = DateTime.Now;
        var clock = Await(FirebaseFunctionsService.GetServerTimeStamp());
        var after = DateTime.Now;
        var url = Await(FirebaseStorageService.Instance.UploadPhotoToFirestoreAsync("alice", [1, 2, 3], PhotoType.Head));

        Assert.Equal(new Dictionary<string, object?> { ["code"] = 0, ["error"] = "Failed get http callable with name: getServerTimestamp" }, reply);
        // The purchase does not pass on the transport's code 0: a failed call becomes code 1 with
        // status 2, the same pair a wrong total gets from a working server.
        Assert.Equal(new Dictionary<string, int> { ["code"] = 1, ["status"] = 2 }, equip);
        Assert.InRange(clock, before, after);
        Assert.Equal("", url);
        // A judge that cannot be reached counts as a refusal, so the text is not accepted.
        Assert.False(Await(FirebaseFunctionsService.JudgeText("Finn", "name")));
    }
}
