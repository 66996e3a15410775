/*
 * Checks how Store loads, publishes, refuses and clears the working set of a user and one of the
 * user's avatars, run against a local cloud shared through DataCloudFixture. A test that loads
 * first calls UseApp with the signed-in user's app, then awaits PrepareFirestoreData with a user
 * id, an avatar id and the twin flag, and finally reads the result back from Store. Several tests
 * deliberately leave a load running to see how overlapping calls behave, so the order of their
 * calls is part of what they check. The expected ids, such as c-s1 or k-twin, come from the seed
 * data and must change with it.
 */
using Kestrova.Engine.Rendering;

namespace Kestrova.Avatar.Tests.Data;

public class FirestoreDataManagerTests : DataTest, IClassFixture<DataCloudFixture>
{
    private readonly DataCloudFixture cloud;

    public FirestoreDataManagerTests(DataCloudFixture cloud) => this.cloud = cloud;

    /// <summary>
    /// Sorts the ids so that a comparison ignores the order in which the copies arrived. A
    /// duplicate copy still fails it, because nothing is made distinct.
    /// </summary>
    private static string[] Ids(IEnumerable<EquipsCollectionRecord> copies) => copies.Select(c => c.Id!).Order().ToArray();

    [Fact]
    public void A_soul_avatar_loads_the_whole_working_set()
    {
        UseApp(cloud.App("alice"));
        var failures = CountEvents<DataLoadFailedEvent>();

        Assert.True(Await(Store.PrepareFirestoreData("alice", "alice-s1", false)));

        Assert.Equal(0, failures());
        Assert.False(Store.inPreparing);
        Assert.Equal(("alice", "alice-s1", "inv-alice"), (Store.CurrentUser!.Id, Store.CurrentUGC!.Id, Store.CurrentInventory!.Id));
        // Both sides are sorted, so this checks which items were loaded, not the order in which
        // the catalogue lists them.
        Assert.Equal(DataSeed.ReleasedCatalogue.Order(), Store.AllEquips.Select(e => e.Id).Order());
        Assert.Equal(["c-unworn1", "c-unworn2"], Ids(Store.AllUnusedEquipsCols));
        Assert.Equal(["c-s1"], Ids(Store.AllEquippedEquipsCols));
        Assert.True(Store.EquipsColorsSetting!.Extra!.ContainsKey("equips_colors"));
        Assert.Equal(["New", "summer"], Store.EquipSuperscriptsSetting.Select(b => b.Name));
        Assert.Equal("SS_new", Store.NewEquipSuperscriptRecord!.ItemCode);
        // DateTime equality compares ticks and ignores the kind, so the expected instant has to be
        // converted to local time first.
        Assert.Equal(DataCloudFixture.ServerNow.LocalDateTime, Store.ServerTimestampNow);
        Assert.False(Store.needTransferEquips);
    }

    [Fact]
    public void A_twin_whose_user_has_an_avatar_wears_the_user_copies()
    {
        UseApp(cloud.App("alice"));

        Assert.True(Await(Store.PrepareFirestoreData("alice", "alice-twin", true)));

        Assert.True(Store.isTwin);
        // Alice's user record has a worn copy of its own, so the twin takes c-user and there is
        // nothing to hand over from the soul. Carol's twin further down is the opposite case.
        Assert.Equal(["c-user"], Ids(Store.AllEquippedEquipsCols));
        Assert.False(Store.needTransferEquips);
    }

    [Fact]
    public void The_working_set_loads_while_no_frame_runs()
    {
        UseApp(cloud.App("alice"));
        using var done = new ManualResetEventSlim();
        var loaded = false;

        // The catalogue query waits for the user's record: the loader that brings it wakes the query, no frame does.
        _ = Task.Run(async () =>
        {
            // The result is written before Set, so the test thread reads the finished value once
            // its wait returns.
            loaded = await Store.PrepareFirestoreData("alice", "alice-s1", false);
            done.Set();
        });

        // This blocks the test thread outright instead of using Await. A load that needed a frame
        // from this thread would hit the one-minute limit and fail here.
        Assert.True(done.Wait(TimeSpan.FromMinutes(1)), "the load waited for a frame");
        Assert.True(loaded);
        Assert.Equal(DataSeed.ReleasedCatalogue.Order(), Store.AllEquips.Select(e => e.Id).Order());
        Assert.Equal(["c-s1"], Ids(Store.AllEquippedEquipsCols));
    }

    [Fact]
    public void A_twin_whose_user_has_no_avatar_wears_its_soul_copies_and_hands_them_over()
    {
        UseApp(cloud.App("carol"));

        Assert.True(Await(Store.PrepareFirestoreData("carol", "carol-twin", true)));

        Assert.Equal(["k-twin"], Ids(Store.AllEquippedEquipsCols));
        // The worn copies came from the twin's soul and not from the user, which is what raises
        // the transfer flag.
        Assert.True(Store.needTransferEquips);
        Assert.Equal(["k-unworn"], Ids(Store.AllUnusedEquipsCols));
    }

    [Fact]
    public void A_soul_avatar_without_an_id_fails_through_the_crash_path_keeping_what_was_stored()
    {
        var app = cloud.App("alice");
        UseApp(app);
        var failures = CountEvents<DataLoadFailedEvent>();

        Assert.False(Await(Store.PrepareFirestoreData("alice", "", false)));

        // The load returns false yet publishes no event, unlike the missing inventory of dave
        // below, which raises exactly one. The failure shows up only in the crash report checked
        // at the end.
        Assert.Equal(0, failures());
        Assert.False(Store.inPreparing);
        // The parts that do not depend on the avatar id, namely user, inventory and unworn copies,
        // stay stored after the failure. Only the avatar and its worn copies are missing.
        Assert.Equal(("alice", "inv-alice"), (Store.CurrentUser!.Id, Store.CurrentInventory!.Id));
        Assert.Null(Store.CurrentUGC);
        Assert.Equal(["c-unworn1", "c-unworn2"], Ids(Store.AllUnusedEquipsCols));
        Assert.Empty(Store.AllEquippedEquipsCols);
        // Reports have to be flushed to the server before the server's list is read.
        Assert.True(Await(app.Crash.FlushAsync()));
        Assert.Contains(cloud.Server.CrashReports(), r =>
            r.CustomKeys.TryGetValue("Kestrova FirestoreDataManager", out var v) && v == "FirestoreDataManager function PrepareFirestoreData failed."
            && r.UserId == "alice");
    }

    [Fact]
    public void A_user_without_an_inventory_ends_the_catalogue_wait_and_fails_with_one_event()
    {
        UseApp(cloud.App("dave"));
        var failures = CountEvents<DataLoadFailedEvent>();

        Assert.False(Await(Store.PrepareFirestoreData("dave", "", false)));

        Assert.Equal(1, failures());
        Assert.Null(Store.CurrentUser);
        Assert.Empty(Store.AllEquips);
        // The colour settings do not depend on the user, so they survive although the user and the
        // catalogue are left empty.
        Assert.NotNull(Store.EquipsColorsSetting);
    }

    [Fact]
    public void A_second_and_third_preparation_while_one_runs_are_refused_at_once()
    {
        UseApp(cloud.App("alice"));

        // Left unawaited so that the load is still running when the next two calls arrive.
        var first = Store.PrepareFirestoreData("alice", "alice-s1", false);
        var second = Store.PrepareFirestoreData("alice", "alice-twin", true);
        // Read after the second call, to show that a refusal does not clear the flag belonging to
        // the first load.
        var stillPreparing = Store.inPreparing;
        var third = Store.PrepareFirestoreData("alice", "alice-s1", false);

        // Both tasks must be complete before anything is awaited, which proves that they were
        // refused at once and not queued behind the first.
        Assert.True(second.IsCompleted && third.IsCompleted);
        Assert.False(Await(second));
        Assert.False(Await(third));
        Assert.True(stillPreparing);
        Assert.True(Await(first));
        Assert.False(Store.inPreparing);
        // The refused call asked for alice-twin, which would have given c-user. Seeing c-s1 shows
        // that its arguments left no trace.
        Assert.Equal(["c-s1"], Ids(Store.AllEquippedEquipsCols));
    }

    [Fact]
    public void A_clean_while_a_load_runs_keeps_the_store_empty_and_a_new_load_is_not_ended_by_the_old()
    {
        UseApp(cloud.App("alice"));

        var overtaken = Store.PrepareFirestoreData("alice", "alice-s1", false);
        Store.CleanFirestoreData();
        var cleaned = Store.WorkingSet;
        // Cleaning ends the preparing state immediately, while the overtaken load is still
        // unfinished.
        Assert.False(Store.inPreparing);
        Await(overtaken);
        // Identity is compared, not content, so the overtaken load may not publish any set at all,
        // not even an empty one. Its own result does not matter and is ignored.
        Assert.Same(cleaned, Store.WorkingSet);

        overtaken = Store.PrepareFirestoreData("alice", "alice-s1", false);
        Store.CleanFirestoreData();
        var next = Store.PrepareFirestoreData("alice", "alice-twin", true);
        // The old load is awaited before the new one, because its ending is the moment at which it
        // could wrongly clear the flag of its successor.
        Await(overtaken);
        // The load that followed the clean still counts as running until it ends itself.
        Assert.True(next.IsCompleted || Store.inPreparing, "the overtaken load ended the one after it");
        Assert.True(Await(next));
        Assert.False(Store.inPreparing);
        Assert.True(Store.isTwin);
        Assert.Equal(["c-user"], Ids(Store.AllEquippedEquipsCols));
    }

    [Fact]
    public void A_load_publishes_its_whole_set_at_once_and_a_refused_call_changes_nothing()
    {
        UseApp(cloud.App("alice"));
        Assert.True(Await(Store.PrepareFirestoreData("alice", "alice-s1", false)));
        var first = Store.WorkingSet;

        var again = Store.PrepareFirestoreData("alice", "alice-s1", false);
        var refused = Store.PrepareFirestoreData("carol", "carol-twin", true);
        Assert.False(Await(refused));
        // The reload has not published yet, so the refused call for carol must leave the earlier
        // set object and its twin flag as they were.
        Assert.Same(first, Store.WorkingSet);
        Assert.False(Store.isTwin);
        Assert.True(Await(again));

        var second = Store.WorkingSet;
        // A reload swaps in a new set object instead of refilling the old one, so a reference
        // taken earlier keeps its contents.
        Assert.NotSame(first, second);
        Assert.Equal(("alice", "inv-alice"), (second.CurrentUser!.Id, second.CurrentInventory!.Id));
        Assert.Equal(["c-s1"], Ids(second.AllEquippedEquipsCols));
        Assert.Equal(first.AllEquips.Select(e => e.Id), second.AllEquips.Select(e => e.Id));
    }

    [Theory]
    [InlineData("new")]
    [InlineData("New")]
    [InlineData("NEW")]
    public void The_new_badge_is_found_whatever_its_letter_case(string name)
    {
        // No app or load is needed, since the lookup reads this list directly. The other badge
        // comes first, so taking the first entry would give the wrong answer.
        Store.EquipSuperscriptsSetting = [new EquipSuperscriptRecord { Name = "summer" }, new EquipSuperscriptRecord { Name = name, ItemCode = "SS_x" }];

        Assert.Equal("SS_x", Store.NewEquipSuperscriptRecord!.ItemCode);
    }

    [Fact]
    public void Cleaning_keeps_the_badges_and_their_pictures()
    {
        UseApp(cloud.App("alice"));
        Assert.True(Await(Store.PrepareFirestoreData("alice", "alice-s1", false)));
        var picture = Sprite.FromTexture(new Texture2D(2, 2), "SS_new");
        // Pictures are keyed by the badge's item code. This one is put in by hand so that its
        // identity can be checked after the clean.
        Store.SuperscriptSprites["SS_new"] = picture;

        Store.CleanFirestoreData();

        Assert.Null(Store.CurrentUser);
        Assert.Null(Store.CurrentInventory);
        Assert.Null(Store.EquipsColorsSetting);
        Assert.Empty(Store.AllEquips);
        Assert.Empty(Store.AllUnusedEquipsCols);
        Assert.Empty(Store.AllEquippedEquipsCols);
        Assert.Equal(2, Store.EquipSuperscriptsSetting.Count);
        Assert.Same(picture, Store.SuperscriptSprites["SS_new"]);
    }

    [Fact]
    public void Refreshing_the_user_rereads_it_and_a_missing_user_keeps_the_old_record()
    {
        UseApp(cloud.App("alice"));

        Assert.True(Await(Store.RefreshCurrentUserRecord("alice")));
        var alice = Store.CurrentUser;
        Assert.Equal(500, alice!.Stars);
        Assert.False(Await(Store.RefreshCurrentUserRecord("nobody")));
        // The failed refresh must keep the very same object, not an equal copy.
        Assert.Same(alice, Store.CurrentUser);
        Assert.True(Await(Store.ReloadAllFirestoreDataForCreateAvatar("alice")));
        // A new object for the same user proves that the record was read again and not served from
        // the store.
        Assert.NotSame(alice, Store.CurrentUser);
    }

    [Fact]
    public void One_record_loaders_answer_false_when_there_is_none()
    {
        UseApp(cloud.App("alice"));

        Assert.True(Await(Store.GetCurrentUGC("alice-s2")));
        Assert.False(Await(Store.GetCurrentUGC("no-such-soul")));
        Assert.False(Await(Store.GetCurrentUser("gina")));
        // The failed lookup of no-such-soul leaves the avatar found before it in place.
        Assert.Equal("alice-s2", Store.CurrentUGC!.Id);
    }
}
