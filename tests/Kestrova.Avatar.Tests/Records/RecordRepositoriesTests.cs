using Kestrova.Cloud;
using Kestrova.Cloud.Settings;

namespace Kestrova.Avatar.Tests.Records;

public sealed class RecordRepositoriesTests : IDisposable
{
    // References are addresses only; nothing here talks to a server.
    private readonly CloudApp app =
        CloudApp.Create(CloudSettings.ForLocalCloud("http://127.0.0.1:9", "kestrova-demo", "kestrova-demo.appspot.com", "local-key"));

    public void Dispose() => app.Dispose();

    public static TheoryData<string, string> TopLevelRepositories => new()
    {
        { UsersRecord.Service.CollectionType, "users" },
        { SoulsRecord.Service.CollectionType, "souls" },
        { EquipsRecord.Service.CollectionType, "equips" },
        { InventoriesRecord.Service.CollectionType, "inventories" },
        { SystemSettingsRecord.Service.CollectionType, "system_settings" },
        { EquipsColorsSettingRecord.Service.CollectionType, "system_settings" },
        { EquipSuperscriptsSettingRecord.Service.CollectionType, "system_settings" },
    };

    [Theory]
    [MemberData(nameof(TopLevelRepositories))]
    public void Each_record_type_reads_its_own_collection(string collectionPath, string expected)
    {
        Assert.Equal(expected, collectionPath);
    }

    [Fact]
    public void An_inventory_reference_opens_the_repository_of_its_copies()
    {
        var inventory = new InventoriesRecord { Reference = app.Firestore.Document("inventories/inv-1") };

        Assert.NotNull(inventory.EquipsCollectionService);
        Assert.Equal("inventories/inv-1/equips_collection", inventory.EquipsCollectionService.CollectionType);
        Assert.Same(inventory.EquipsCollectionService, EquipsCollectionRecord.GetServiceByRef(inventory.Reference!));
    }

    [Fact]
    public void Clearing_the_reference_drops_the_repository_of_copies()
    {
        var inventory = new InventoriesRecord { Reference = app.Firestore.Document("inventories/inv-2") };

        inventory.Reference = null;

        Assert.Null(inventory.EquipsCollectionService);
    }
}
