/*
 * Checks that the sizes of loaded bundles are held to the system's memory budget, and that a load
 * which would exceed it ends with "Out of memory" and keeps nothing it took. The tests that need
 * an exact limit first read the bundle sizes from the catalogue through a second, unrestricted
 * system, so they do not depend on how large the zips turn out.
 */
using Kestrova.Cloud.Assets;
using static Kestrova.Cloud.Tests.Assets.AssetCloudFixture;

namespace Kestrova.Cloud.Tests.Assets;

[Collection(AssetCloudCollection.Name)]
public class MemoryBudgetTests(AssetCloudFixture cloud)
{
    [Fact]
    public async Task A_bundle_larger_than_the_budget_fails_with_out_of_memory()
    {
        using var app = await cloud.SignedInAsync();
        // 100 bytes is less than the t-hair bundle takes, so even an empty system cannot fit it.
        var system = cloud.NewSystem(app, budget: 100);

        var handle = await Ended(system.LoadAssetAsync<TestPicture>("HR1"));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Equal("Out of memory", DownloadError(handle));
        Assert.Equal(0, system.MemoryInUse);
    }

    [Fact]
    public async Task Held_bundles_count_against_the_budget_until_they_are_released()
    {
        using var app = await cloud.SignedInAsync();
        var probe = cloud.NewSystem(app);
        var catalog = await probe.GetCatalogAsync();
        var hair = catalog.FindBundle("t-hair")!.Size;
        var eyes = catalog.FindBundle("t-eyes")!.Size;
        // One byte less than both bundles together: sizes of 900 and 700 would give 1599, so
        // either fits alone but never both.
        var system = cloud.NewSystem(app, budget: Math.Max(hair, eyes) + Math.Min(hair, eyes) - 1);

        var hairHandle = system.LoadAssetAsync<TestPicture>("HR1");
        await hairHandle.Task;
        Assert.Equal(hair, system.MemoryInUse);
        var refused = await Ended(system.LoadAssetAsync<TestPicture>("EY1"));
        Assert.Equal("Out of memory", DownloadError(refused));
        // The refused load must not push out the bundle that is still held.
        Assert.Equal(["t-hair"], system.LoadedBundleNames);

        // Releasing the only user frees the hair bundle's bytes, so the same request that was just
        // refused now fits.
        hairHandle.Release();
        var eyesHandle = system.LoadAssetAsync<TestPicture>("EY1");
        await eyesHandle.Task;
        Assert.Equal(["t-eyes"], system.LoadedBundleNames);
        Assert.Equal(eyes, system.MemoryInUse);
    }

    [Fact]
    public async Task A_list_that_does_not_fit_fails_whole_and_keeps_nothing()
    {
        using var app = await cloud.SignedInAsync();
        var probe = cloud.NewSystem(app);
        var catalog = await probe.GetCatalogAsync();
        // Exactly the size of t-hair, so the list's first bundle fits alone and adding t-eyes goes
        // over. The handle must then give back whatever it had already loaded.
        var system = cloud.NewSystem(app, budget: catalog.FindBundle("t-hair")!.Size);

        var handle = await Ended(system.LoadAssetsAsync<TestPicture>(["Hair", "Eyes"], null, MergeMode.Union));

        Assert.Equal("Out of memory", DownloadError(handle));
        Assert.Empty(system.LoadedBundleNames);
        Assert.Equal(0, system.MemoryInUse);
    }
}
