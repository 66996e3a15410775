/*
 * Runs the module's queries as different users and then judges them by the local cloud's log,
 * where a query lacking a composite index leaves a line. The class fixture shares one cloud among
 * these tests, and each test chooses its user through UseApp before it queries.
 */
namespace Kestrova.Avatar.Tests.Data;

/// <summary>The indexes file of the demo pack serves every named query of the module from a composite index.</summary>
public class QueryIndexTests : DataTest, IClassFixture<DataCloudFixture>
{
    private readonly DataCloudFixture cloud;

    public QueryIndexTests(DataCloudFixture cloud) => this.cloud = cloud;

    [Theory]
    [InlineData("alice", "alice-s1", false)]
    [InlineData("carol", "carol-twin", true)]
    [InlineData("alice", "alice-twin", true)]
    public void Loading_an_avatar_and_its_dressing_room_needs_no_index_that_the_pack_lacks(string uid, string avatar, bool twin)
    {
        UseApp(cloud.App(uid));

        Assert.True(Await(Store.PrepareFirestoreData(uid, avatar, twin)));
        Assert.NotEmpty(Await(FiresotreDataService.GetUGCInventoriesByUserWorld(uid, "w1")));

        Assert.DoesNotContain(cloud.LogLines, l => l.Contains("without a composite index"));
        // Without this the check above would also pass if no query had been logged at all.
        Assert.Contains(cloud.LogLines, l => l.Contains(":runQuery 200") && l.Contains("found by the index"));
    }

    [Fact]
    public void The_catalogue_of_an_alpha_user_needs_no_index_that_the_pack_lacks()
    {
        UseApp(cloud.App("bob"));
        Assert.True(Await(Store.GetCurrentUser("bob")));

        // A non-empty answer shows that the catalogue query really ran before the log is searched.
        Assert.NotEmpty(Await(FiresotreDataService.GetAllEquipsRecords()));

        Assert.DoesNotContain(cloud.LogLines, l => l.Contains("without a composite index"));
    }
}
