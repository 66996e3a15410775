/*
 * Checks what a caller of the asset system sees from the start of a load to its release: the
 * decoded result, the failure for unknown keys and types, callback order, and how long a bundle
 * stays in memory. Each test signs in, builds its own system over the shared server and starts
 * loads, so bundle counts and memory in use begin at zero for it. Tests that expect success await
 * the handle's task, and those that expect failure go through Ended and read the status and error
 * chain.
 */
using Kestrova.Cloud.Assets;
using static Kestrova.Cloud.Tests.Assets.AssetCloudFixture;

namespace Kestrova.Cloud.Tests.Assets;

[Collection(AssetCloudCollection.Name)]
public class AssetLoadTests(AssetCloudFixture cloud)
{
    [Fact]
    public async Task An_address_loads_the_picture_stored_in_its_bundle()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var handle = system.LoadAssetAsync<TestPicture>("HR1");
        var picture = await handle.Task;

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Null(handle.OperationException);
        Assert.Equal(1f, handle.PercentComplete);
        Assert.Same(picture, handle.Result);
        // Record equality compares every field, so this also checks the size and centre colour
        // that the pack gave HR1.
        Assert.Equal(new TestPicture("HR1", "HR1", 8, 8, (uint)TestPack.HairRed), picture);
        Assert.Equal(["t-hair"], system.LoadedBundleNames);
    }

    [Fact]
    public async Task One_address_gives_a_different_object_per_type_and_item_descriptions_keep_empty_slots()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var icon = await system.LoadAssetAsync<TestPicture>("HR1").Task;
        var item = await system.LoadAssetAsync<TestItem>("HR1").Task;

        Assert.Equal("HR1", item.Name);
        Assert.Equal("Hair", item.EquipType);
        // Compared by value: the sprite decoder makes a renamed copy with a with expression, so
        // the icon and the loaded picture are equal but not the same object.
        Assert.Equal(icon, item.Icon);
        // The pack stores the pieces as front, null, back; the empty slot must keep its position
        // rather than be dropped.
        Assert.Equal(["hair_front", null, "hair_back"], item.Pieces.Select(p => p?.Name));
        Assert.Equal((6, 4), (item.Pieces[0]!.Width, item.Pieces[0]!.Height));
    }

    [Fact]
    public async Task A_suit_brings_its_pieces_from_the_same_bundle()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var suit = await system.LoadAssetAsync<TestItem>("ST1").Task;
        var top = await system.LoadAssetAsync<TestItem>("TS1").Task;

        Assert.Equal(["TS1", "TR1"], suit.SuitPieces.Select(p => p.Name));
        // The suit's handle is never released, so its bundle is still loaded and the direct load
        // of TS1 must return the very object the suit decoder got for that address.
        Assert.Same(top, suit.SuitPieces[0]);
    }

    [Fact]
    public async Task An_address_the_catalogue_does_not_know_fails_without_a_download_error()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var handle = await Ended(system.LoadAssetAsync<TestPicture>("XX404"));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        // The handle wraps the cause, so the key error is one level down. It names the type by its
        // registered name, Sprite, not by the C# type TestPicture.
        var key = Assert.IsType<InvalidKeyException>(handle.OperationException!.InnerException);
        Assert.Equal(("XX404", "Sprite"), (key.Key, key.TypeName));
        Assert.Contains("XX404", handle.OperationException.Message);
        Assert.Null(DownloadError(handle));
        Assert.Empty(system.LoadedBundleNames);
    }

    [Fact]
    public async Task A_type_without_a_decoder_fails_with_a_message_naming_it()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        // HR1 exists in the catalogue, but RegisterAll adds nothing for string, so the missing
        // decoder is what fails the load.
        var handle = await Ended(system.LoadAssetAsync<string>("HR1"));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains("No decoder is registered for String", handle.OperationException!.Message);
    }

    [Fact]
    public async Task Callbacks_and_state_changes_happen_in_the_completion_context_items_before_completion()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);
        var context = new PumpedContext();
        // Set before the load starts, so that callbacks are queued here and run only while
        // PumpUntil drains the queue.
        system.CompletionContext = context;
        var events = new List<string>();
        // No await may come between this line and PumpUntil, or the test could resume on another
        // thread and the comparison below would mean nothing.
        var pumping = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();

        var handle = system.LoadAssetsAsync<TestPicture>("Hair", p =>
        {
            events.Add("item " + p.Name);
            threads.Add(Environment.CurrentManagedThreadId);
        });
        // Adding the handler after the load has started loses nothing, because completion is
        // posted to the context and nothing has pumped it yet.
        handle.Completed += h =>
        {
            events.Add("completed " + h.Status);
            threads.Add(Environment.CurrentManagedThreadId);
        };

        Assert.True(context.PumpUntil(() => handle.IsDone));
        Assert.Equal(["item HR1", "item HR2", "completed Succeeded"], events);
        Assert.Equal([pumping], threads);
        var late = new List<AssetHandle<IList<TestPicture>>>();
        // A handler added after the end is called during the add itself: the next line finds the
        // handle in the list with no further pumping.
        handle.Completed += late.Add;
        Assert.Equal([handle], late);
    }

    [Fact]
    public async Task A_throwing_callback_is_reported_and_the_load_still_completes()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);
        var reported = new List<Exception>();
        system.CallbackFailed += reported.Add;

        var handle = system.LoadAssetsAsync<TestPicture>("Hair", p => throw new InvalidOperationException("boom " + p.Name));
        var pictures = await handle.Task;

        Assert.Equal(2, pictures.Count);
        // Both messages arrive in order, so a throw for HR1 does not keep the callback from
        // running for HR2.
        Assert.Equal(["boom HR1", "boom HR2"], reported.Select(e => e.Message));
    }

    [Fact]
    public async Task A_bundle_stays_while_any_load_holds_it_and_is_unloaded_with_the_last_release()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var first = system.LoadAssetAsync<TestPicture>("HR1");
        var second = system.LoadAssetAsync<TestPicture>("HR2");
        await Task.WhenAll(first.Task, second.Task);
        // HR1 and HR2 lie in the same bundle, so two loads give one loaded bundle with two users.
        Assert.Equal(2, system.UsersOfBundle("t-hair"));

        Assert.True(first.Release());
        Assert.Equal(["t-hair"], system.LoadedBundleNames);
        // A second release of the same handle returns false and must not lower the count again, or
        // HR2 would lose its bundle while still held.
        Assert.False(first.Release());
        Assert.False(first.IsValid);
        Assert.Throws<InvalidOperationException>(() => first.Result);

        // Releasing through the system does the same as releasing through the handle; this was the
        // last user, so the bundle goes and its memory is given back.
        Assert.True(system.Release(second));
        Assert.Empty(system.LoadedBundleNames);
        Assert.Equal(0, system.MemoryInUse);

        var again = await system.LoadAssetAsync<TestPicture>("HR1").Task;
        Assert.Equal("HR1", again.Name);
    }

    [Fact]
    public async Task Unloading_everything_drops_bundles_that_handles_still_hold()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);
        // The union spans two bundles, t-hair and t-eyes, and the one handle holds both.
        var held = system.LoadAssetsAsync<TestPicture>(["Hair", "Eyes"], null, MergeMode.Union);
        await held.Task;

        system.UnloadAllBundles(unloadAllLoadedObjects: true);

        Assert.Empty(system.LoadedBundleNames);
        Assert.Equal(0, system.MemoryInUse);
        // The handle itself is still live and releases normally although its bundles are already
        // gone. The count of 1 after the reload shows that neither the dropped hold nor this late
        // release is carried into the newly loaded bundle.
        Assert.True(held.Release());
        var reloaded = system.LoadAssetAsync<TestPicture>("EY1");
        await reloaded.Task;
        Assert.Equal(1, system.UsersOfBundle("t-eyes"));
    }

    [Fact]
    public async Task A_load_released_before_it_ends_gives_its_bundles_back_when_it_ends()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var handle = system.LoadAssetAsync<TestPicture>("BG1");
        // Releasing does not cancel the load: its task still completes and the status can still be
        // read, but no bundle may stay behind once it has ended.
        handle.Release();
        await Ended(handle);

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Empty(system.LoadedBundleNames);
    }
}
