using Kestrova.Cloud.Assets;

namespace Kestrova.Cloud.Tests.Assets;

[Collection(AssetCloudCollection.Name)]
public class StorageHookTests(AssetCloudFixture cloud)
{
    [Fact]
    public async Task Resolved_locations_are_replaced_by_their_download_urls_and_other_ids_pass_unchanged()
    {
        using var app = await cloud.SignedInAsync();
        var urls = new StorageDownloadUrls();
        var system = cloud.NewSystem(app, urls: urls);
        var bundle = $"gs://{cloud.Server.Bucket}/assets/bundles/t-hair.zip";
        var location = new AssetLocation(AssetLocationKind.Bundle, bundle, bundle, "t-hair");
        // Nothing has been loaded yet, so no URL is known for the bundle and its id comes back
        // unchanged.
        Assert.Equal(bundle, system.TransformLocationId(location));

        await system.LoadAssetAsync<TestPicture>("HR1").Task;

        var url = system.TransformLocationId(location);
        // The object's path is a single URL segment, so its slashes appear as %2F.
        Assert.StartsWith($"{cloud.Server.BaseUrl}/v0/b/{cloud.Server.Bucket}/o/assets%2Fbundles%2Ft-hair.zip?alt=media&token=", url);
        Assert.Equal(app.Storage.GetReferenceFromUrl(bundle), app.Storage.GetReferenceFromUrl(url));
        // The copy keeps the kind but has an id that was never resolved, so the transform must
        // pass it through.
        var other = location with { InternalId = "gs://elsewhere/x.zip", PrimaryId = "gs://elsewhere/x.zip" };
        Assert.Equal("gs://elsewhere/x.zip", system.TransformLocationId(other));
    }

    [Fact]
    public async Task Hooking_again_adds_nothing_and_loads_the_same()
    {
        using var app = await cloud.SignedInAsync();
        var urls = new StorageDownloadUrls();
        var system = cloud.NewSystem(app, urls: urls);
        var first = await system.LoadAssetAsync<TestPicture>("EY1").Task;
        system.Release(system.LoadAssetAsync<TestPicture>("EY1"));

        var gate = new CloudSetupGate();
        gate.MarkFinished();
        // Every call passes a new storage delegate and a gate other than the first one, and still
        // must be recognised as a repeat. Count counts the calls that returned true, so zero means
        // that none added a hook.
        var hookedAgain = Enumerable.Range(0, 1000).Count(_ => AssetCloudFixture.Hook(system, app, gate, urls));
        var again = await system.LoadAssetAsync<TestPicture>("EY1").Task;

        Assert.Equal(0, hookedAgain);
        // The same providers and single transform as after one hook; a duplicate would add to
        // these counts.
        Assert.Equal(3, system.Providers.Count);
        Assert.Single(system.LocationTransforms);
        Assert.Equal(first, again);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Nothing_is_fetched_before_the_cloud_setup_is_finished(bool byFlag)
    {
        using var app = await cloud.SignedInAsync();
        var flag = false;
        // The gate can open in two ways: by polling a function or by MarkFinished. The flag is
        // read and written with Volatile because the poll may run on another thread.
        var gate = byFlag ? new CloudSetupGate(() => Volatile.Read(ref flag)) : new CloudSetupGate();
        var urls = new StorageDownloadUrls();
        var system = cloud.NewSystem(app, gate, urls);

        var handle = system.LoadAssetAsync<TestPicture>("HR2");
        // Read before the gate opens; later the load could have finished and the values would
        // prove nothing.
        var early = (handle.IsDone, urls.Count, gate.IsFinished);
        if (byFlag) Volatile.Write(ref flag, true);
        else gate.MarkFinished();
        var picture = await handle.Task;

        Assert.Equal((false, 0, false), early);
        Assert.Equal("HR2", picture.Name);
        Assert.True(gate.IsFinished);
        Assert.True(urls.Count > 0);
    }
}
