/*
 * Drives AssetDeliveryService into failing loads and checks what the callback, the log and the
 * cache show afterwards. The tests tell two kinds of failure apart: when GetDownloadError has
 * text, the callback stays silent and the text is logged; when it is empty, the first caller gets
 * the failed handle and the entry stays cached. The base constructor installs a new
 * RemoteAssetSystem for each test, so a memory budget set in one does not reach the next.
 */
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;

namespace Kestrova.Avatar.Tests.Assets;

public class AssetDownloadErrorTests(AssetCloudFixture cloud) : AssetDeliveryTest(cloud.App), IClassFixture<AssetCloudFixture>
{
    [Fact]
    public void A_missing_bundle_is_logged_with_its_readable_error_the_entry_goes_and_the_callback_never_runs()
    {
        var called = false;

        Service.LoadAssetAsync<Sprite>(AssetPack.Missing, _ => called = true);
        // The handle must be taken from the cache before any frame is stepped: the callback never
        // delivers it, and the failure removes the entry.
        var handle = Cache[AssetPack.Missing + "_Sprite"].handle;
        Until(() => handle.IsDone, "the load");

        Assert.False(called);
        Assert.Empty(Cache);
        var error = $"Could not download the bundle \"equips-missing\" (gs://{cloud.Server.Bucket}/assets/bundles/equips-missing.zip): the object does not " +
            "exist in storage (NOT_FOUND, HTTP 404).";
        Assert.Equal(error, Service.GetDownloadError(handle));
        Assert.True(LogSink.Contains($"Asset Load Failed {AssetPack.Missing}_Sprite: {error}", LogLevel.Error));
        Assert.True(handle.IsValid);
    }

    [Fact]
    public void A_load_over_the_memory_budget_reads_as_out_of_memory()
    {
        // The 10 by 8 hair icon alone takes 320 bytes as RGBA, well over this budget.
        Assets.MemoryBudgetBytes = 64;
        var called = false;

        Service.LoadAssetAsync<Sprite>(AssetPack.Hair, _ => called = true);
        var handle = Cache[AssetPack.Hair + "_Sprite"].handle;
        Until(() => handle.IsDone, "the load");

        Assert.False(called);
        Assert.Equal("Out of memory", Service.GetDownloadError(handle));
        Assert.True(LogSink.Contains($"Asset Load Failed {AssetPack.Hair}_Sprite: Out of memory", LogLevel.Error));
    }

    [Fact]
    public void A_failure_without_a_download_error_still_reaches_the_caller_and_stays_cached()
    {
        AssetHandle<Sprite>? failed = null;

        // AssetPack holds nothing under this code, so the load fails on the key instead of on a
        // download.
        Service.LoadAssetAsync<Sprite>("XXn000000404", h => failed = h);
        Until(() => failed != null, "the callback");

        Assert.Equal(AsyncOperationStatus.Failed, failed!.Status);
        Assert.IsType<InvalidKeyException>(failed.OperationException!.InnerException);
        Assert.Equal("", Service.GetDownloadError(failed));
        Assert.Equal(1, Cache["XXn000000404_Sprite"].count);
        Assert.False(LogSink.Contains("Asset Load Failed"));
    }

    [Fact]
    public void A_user_joining_a_running_load_hears_only_of_success_one_joining_after_hears_whatever_happened()
    {
        var calls = new List<string>();

        Service.LoadAssetAsync<Sprite>("XXn000000405", h => calls.Add("first " + h.Status));
        Service.LoadAssetAsync<Sprite>("XXn000000405", h => calls.Add("joined while running " + h.Status));
        Until(() => calls.Count == 1, "the first callback");
        Service.LoadAssetAsync<Sprite>("XXn000000405", h => calls.Add("joined after " + h.Status));

        Assert.Equal(["first Failed", "joined after Failed"], calls);
        // The user who was never called back is counted too, hence 3 users but only 2 calls.
        Assert.Equal(3, Cache["XXn000000405_Sprite"].count);
    }
}
