/*
 * Runs the data service's queries against the seeded local cloud and compares the records that
 * come back by id. Each test picks whose rights apply by publishing that account's app with
 * UseApp, then steps frames through Await until the query ends. Catalogue reads also depend on the
 * current user held in the shared Store, whereas the other queries are given their ids or
 * references directly. Results are sorted before comparison where the order is not part of what is
 * checked.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Data;

public class DataQueriesTests : DataTest, IClassFixture<DataCloudFixture>
{
    private readonly DataCloudFixture cloud;

    public DataQueriesTests(DataCloudFixture cloud) => this.cloud = cloud;

    /// <summary>
    /// The expected lists differ by one id: eq-beta appears for bob and not for alice, whether the
    /// user comes from the store or is passed in.
    /// </summary>
    [Theory]
    [InlineData("alice", false, new[] { "eq-hair1", "eq-hair2", "eq-skin1", "eq-lower", "eq-num", "eq-notype" })]
    [InlineData("bob", false, new[] { "eq-hair1", "eq-hair2", "eq-skin1", "eq-beta", "eq-lower", "eq-num", "eq-notype" })]
    [InlineData("alice", true, new[] { "eq-hair1", "eq-hair2", "eq-skin1", "eq-lower", "eq-num", "eq-notype" })]
    [InlineData("bob", true, new[] { "eq-hair1", "eq-hair2", "eq-skin1", "eq-beta", "eq-lower", "eq-num", "eq-notype" })]
    public void The_catalogue_shows_unreleased_items_to_alpha_users_only(string uid, bool knownBeforehand, string[] expected)
    {
        UseApp(cloud.App(uid));
        Assert.True(Await(Store.GetCurrentUser(uid)));
        // A record read beforehand (as a save does) is used at once, with nothing in the store to wait for.
        var known = knownBeforehand ? Store.CurrentUser : null;
        // Emptied after the record is taken, so the query can succeed only by using the argument.
        if (knownBeforehand) Store.CleanFirestoreData();

        var catalogue = Await(FiresotreDataService.GetAllEquipsRecords(known));

        Assert.Equal(expected.Order(), catalogue.Select(e => e.Id).Order());
    }

    [Fact]
    public void The_catalogue_waits_for_the_user_and_answers_empty_when_none_is_coming()
    {
        UseApp(cloud.App("alice"));

        // Nothing has loaded a user and none is passed, so the query has to give up by itself,
        // with an empty list and a log line instead of an exception or an endless wait.
        var withoutUser = Await(FiresotreDataService.GetAllEquipsRecords());

        Assert.Empty(withoutUser);
        Assert.True(LogSink.Contains("did not load"));
    }

    [Fact]
    public void A_user_with_two_inventories_gets_the_first_one_returned()
    {
        UseApp(cloud.App("erin"));

        var inventory = Await(FiresotreDataService.GetInventoriesByUserId("erin"));

        // The inventory ids are part of the check: returning erin's other inventory would fail
        // here.
        Assert.Equal("inv-erin-a", inventory!.Id);
        Assert.Equal("users/erin", inventory.OwnerRef!.Path);
    }

    [Fact]
    public void The_copies_are_split_into_unworn_and_worn_by_one_avatar()
    {
        UseApp(cloud.App("alice"));
        var copies = Await(FiresotreDataService.GetInventoriesByUserId("alice"))!.EquipsCollectionService!;

        var unworn = Await(FiresotreDataService.GetAllUnusedEquipsCols(copies));
        var bySoul = Await(FiresotreDataService.GetAllEquipsColsByOwnerRef(copies, SoulsRecord.Service.GetDocRefById("alice-s1")!, AvatarOwnerType.soul));
        var byUser = Await(FiresotreDataService.GetAllEquipsColsByOwnerRef(copies, UsersRecord.Service.GetDocRefById("alice")!, AvatarOwnerType.user));
        // The reference is alice's user document but the type says soul. Her worn copy c-user must
        // not match, which shows that reference and type both have to agree.
        var wrongType = Await(FiresotreDataService.GetAllEquipsColsByOwnerRef(copies, UsersRecord.Service.GetDocRefById("alice")!, AvatarOwnerType.soul));

        Assert.Equal(["c-unworn1", "c-unworn2"], unworn.Select(c => c.Id).Order());
        Assert.Equal(["c-s1"], bySoul.Select(c => c.Id));
        // The copy gives its catalogue item twice, as a bare id and as a document reference, and
        // the two must name the same item.
        Assert.Equal(("eq-hair2", "equips/eq-hair2"), (bySoul[0].EquipId, bySoul[0].EquipRef!.Path));
        Assert.Equal(["c-user"], byUser.Select(c => c.Id));
        Assert.Empty(wrongType);
    }

    [Fact]
    public void The_settings_documents_are_the_enabled_ones_with_their_palettes_and_badges()
    {
        UseApp(cloud.App("alice"));

        var colors = Await(FiresotreDataService.GetEquipsColorsSettingRecord());
        var badges = Await(FiresotreDataService.GetEquipSuperscriptSettingsRecord());

        Assert.Equal("colors", colors!.Id);
        // Single also fails if a second palette comes back, so extra settings cannot slip in.
        var palette = Assert.Single(colors.Extra!["equips_colors"]);
        Assert.Equal("HairColor", palette.ColorSettingCode);
        Assert.Equal(("HC01", true, "#402E22"),
            (palette.ColorSettings![0].ColorCode, palette.ColorSettings[0].IsDefault, palette.ColorSettings[0].RenderCodeTop));
        var list = badges!.Extra!["equip_superscripts"];
        // Order matters here, and a null thumbnail must stay distinct from an empty one: New has
        // null, summer has an empty string.
        Assert.Equal([("New", EquipSuperScriptType.Routine, null), ("summer", EquipSuperScriptType.Serie, "")],
            list.Select(b => (b.Name, b.Type, b.ThumbnailUrl)));
    }

    [Fact]
    public void The_dressing_room_shows_the_user_through_the_twin_photo_then_the_other_souls()
    {
        UseApp(cloud.App("alice"));

        var avatars = Await(FiresotreDataService.GetUGCInventoriesByUserWorld("alice", "w1"));

        // The user's own entry has to come first; callers can tell it from the souls by position
        // as well as by type.
        var own = avatars[0];
        // The entry still belongs to the user, but is displayed as a soul because the twin's photo
        // stands in for the user's.
        Assert.Equal((AvatarOwnerType.user, true, AvatarOwnerType.soul), (own.AvatarType, own.HasTwin, own.DisplayAvatarType));
        Assert.Equal(("alice", "alice-twin"), (own.UserRecord!.Id, own.UGCRecord!.Id));
        Assert.Equal("souls/body_photo/alice-twin.png", own.AvatarPhotoPath);
        // The twin is already merged into the first entry and must not appear again. The order of
        // the other souls is left open, hence the sort.
        Assert.Equal(["alice-s1", "alice-s2"], avatars.Skip(1).Select(a => a.UGCRecord!.Id).Order());
        Assert.All(avatars.Skip(1), a =>
        {
            Assert.Equal((AvatarOwnerType.soul, false, AvatarOwnerType.soul), (a.AvatarType, a.HasTwin, a.DisplayAvatarType));
            Assert.Null(a.UserRecord);
        });
    }

    [Fact]
    public void A_twin_without_a_photo_leaves_the_user_shown_as_the_user()
    {
        UseApp(cloud.App("carol"));

        var avatars = Await(FiresotreDataService.GetUGCInventoriesByUserWorld("carol", "w1"));

        var own = Assert.Single(avatars);
        // The twin is still found and attached; without a photo only the displayed type falls back
        // to user.
        Assert.Equal((true, AvatarOwnerType.user, "carol-twin"), (own.HasTwin, own.DisplayAvatarType, own.UGCRecord!.Id));
    }

    [Fact]
    public void A_world_without_a_twin_has_only_the_user_entry_without_a_soul()
    {
        UseApp(cloud.App("bob"));

        var avatars = Await(FiresotreDataService.GetUGCInventoriesByUserWorld("bob", "w1"));

        var own = Assert.Single(avatars);
        Assert.Equal((false, AvatarOwnerType.user), (own.HasTwin, own.DisplayAvatarType));
        // With no twin there is no soul record, while the equipment collection is empty and not
        // null, so it can be enumerated without a check.
        Assert.Null(own.UGCRecord);
        Assert.Empty(own.EquipsCollection);
    }

    /// <summary>
    /// Three ways to have no record: a signed-in account without one, an empty id, and an id shaped
    /// like a path, which must not lead to alice's document. Each gives an empty list, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("gina")]
    [InlineData("")]
    [InlineData("../users/alice")]
    public void A_user_id_without_a_user_record_gives_no_avatars(string userId)
    {
        UseApp(cloud.App("gina"));

        Assert.Empty(Await(FiresotreDataService.GetUGCInventoriesByUserWorld(userId, "w1")));
    }

    [Fact]
    public void Reads_the_rules_refuse_come_back_empty()
    {
        UseApp(cloud.App("bob"));

        var alice = Await(FiresotreDataService.GetUserById("alice"))!;
        // A reduced record still comes back: the name is there, the email is null and the stars
        // read 0 instead of her real 500.
        Assert.Equal(("Alice", null, 0), (alice.DisplayName, alice.Email, alice.Stars)); // her public view only
        // A refused read looks like a missing inventory to the caller, null in both cases.
        Assert.Null(Await(FiresotreDataService.GetInventoriesByUserId("alice")));
        // Her soul stays readable to bob, so the null above concerns the inventory and not
        // everything alice owns.
        Assert.Equal("alice-s1", Await(FiresotreDataService.GetUGCById("alice-s1"))!.Id);
    }
}
