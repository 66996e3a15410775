/*
 * Loads alice's working set from a cloud that has her user, souls and copies but no equips, and
 * checks that the preparation fails while the parts that were found stay in the store.
 */
namespace Kestrova.Avatar.Tests.Data;

public class EmptyCatalogueTests : DataTest, IClassFixture<EmptyCatalogueCloudFixture>
{
    private readonly EmptyCatalogueCloudFixture cloud;

    public EmptyCatalogueTests(EmptyCatalogueCloudFixture cloud) => this.cloud = cloud;

    [Fact]
    public void A_catalogue_without_records_fails_the_preparation_with_one_event()
    {
        UseApp(cloud.App("alice"));
        var failures = CountEvents<DataLoadFailedEvent>();

        Assert.False(Await(Store.PrepareFirestoreData("alice", "alice-s1", false)));

        Assert.Equal(1, failures());
        Assert.Equal("alice", Store.CurrentUser!.Id);
        Assert.Empty(Store.AllEquips);
        // Her worn copy is loaded even though the equip it refers to has no document.
        Assert.Equal(["c-s1"], Store.AllEquippedEquipsCols.Select(c => c.Id));
    }
}
