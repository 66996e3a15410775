/*
 * Checks which collection path each record type's repository reads, and that an inventory's
 * reference opens and drops the repository of its equips copies. The path table compares static
 * CollectionType values, while the two inventory tests build document references from a CloudApp.
 * xUnit makes a new instance of the class for each test, so each one gets its own app and disposes
 * it afterwards.
 */
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;

namespace Kestrova.Avatar.Tests.Records;

public sealed class RecordRepositoriesTests : IDisposable
{
    // References are addresses only; nothing here talks to a server.
    private readonly CloudApp app =
        CloudApp.Create(CloudSettings.ForLocalCloud("http://127.0.0.1:9", "kestrova-demo", "kestrova-demo.appspot.com", "local-key"));

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Three rows expect system_settings because those record types share one collection, so an
    /// expected path need not be unique here.
    /// </summary>
    public static TheoryData<string, string, string> TopLevelRepositories => new()
    {
        { nameof(UsersRecord), UsersRecord.Service.CollectionType, "users" },
        { nameof(SoulsRecord), SoulsRecord.Service.CollectionType, "souls" },
        { nameof(EquipsRecord), EquipsRecord.Service.CollectionType, "equips" },
        { nameof(InventoriesRecord), InventoriesRecord.Service.CollectionType, "inventories" },
        { nameof(SystemSettingsRecord), SystemSettingsRecord.Service.CollectionType, "system_settings" },
        { nameof(EquipsColorsSettingRecord), EquipsColorsSettingRecord.Service.CollectionType, "system_settings" },
        { nameof(EquipSuperscriptsSettingRecord), EquipSuperscriptsSettingRecord.Service.CollectionType, "system_settings" },
    };

    [Theory]
    [MemberData(nameof(TopLevelRepositories))]
    public void Each_record_type_reads_its_own_collection(string recordType, string collectionPath, string expected)
    {
        Assert.True(expected == collectionPath, $"{recordType} reads {collectionPath}, not {expected}");
    }

    [Fact]
    public void An_inventory_reference_opens_the_repository_of_its_copies()
    {
        var inventory = new InventoriesRecord { Reference = app.Firestore.Document("inventories/inv-1") };

        Assert.NotNull(inventory.EquipsCollectionService);
        Assert.Equal("inventories/inv-1/equips_collection", inventory.EquipsCollectionService.CollectionType);
        // Assert.Same asks for the very instance that GetServiceByRef returns for this reference,
        // so a lookup that built an equal but separate repository would fail.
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
