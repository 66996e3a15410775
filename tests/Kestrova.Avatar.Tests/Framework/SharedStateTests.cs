/*
 * Checks that static state is dropped when the engine shuts down and boots again, and that a
 * scene's singleton goes away with its scene. The tests fill singletons, caches and queues, start
 * a new run through NewRun or load another scene, and then compare what they get with the
 * references they kept.
 */
using Kestrova.Cloud;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Framework;

/// <summary>What one run leaves in shared state never reaches the next, and no singleton outlives its object.</summary>
public class SharedStateTests : EngineTest
{
    private static void NewRun()
    {
        EngineRuntime.Shutdown();
        EngineRuntime.Boot();
    }

    /// <summary>
    /// The references are taken before NewRun so that NotSame can tell a rebuilt object from a
    /// survivor.
    /// </summary>
    [Fact]
    public void A_new_run_starts_without_the_last_runs_singletons_store_caches_and_cloud()
    {
        using var app = CloudApp.Create(CloudSettings.ForLocalCloud("http://127.0.0.1:9", "p", "p.appspot.com", "key"));
        var colors = ColorsManager.GetInstance();
        var scenes = ScenesMgr.GetInstance();
        var store = FirestoreDataManager.Instance;
        store.AllEquips.Add(new EquipsRecord { Id = "e1" });
        var users = FirestoreService<UsersRecord>.CreateByCollectionType("users_of_the_last_run");
        CloudApp.SetDefaultInstance(app);
        var assets = RemoteAssetSystem.Default;
        StorageDownloadUrls.Shared.Record("gs://b/a.zip", new Uri("http://127.0.0.1:9/a.zip"));

        NewRun();

        Assert.NotSame(colors, ColorsManager.GetInstance());
        Assert.NotSame(scenes, ScenesMgr.GetInstance());
        Assert.NotSame(store, FirestoreDataManager.Instance);
        Assert.Empty(FirestoreDataManager.Instance.AllEquips);
        // The collection name must match the earlier call; with another name, a different service
        // would prove nothing about the cache.
        Assert.NotSame(users, FirestoreService<UsersRecord>.CreateByCollectionType("users_of_the_last_run"));
        Assert.Null(CloudApp.DefaultInstance);
        Assert.NotSame(assets, RemoteAssetSystem.Default);
        // Checked by count, from the one entry recorded above down to zero, so it holds whether
        // the object was replaced or emptied.
        Assert.Equal(0, StorageDownloadUrls.Shared.Count);
    }

    [Fact]
    public void Work_queued_in_a_run_that_ended_never_runs_in_the_next()
    {
        new SceneObject("MainThreadController").AddComponent<MainThreadController>();
        var ran = false;
        MainThreadController.Instance().Enqueue(() => ran = true);

        NewRun();
        Assert.False(MainThreadController.Exists());
        // A new dispatcher is needed for the test to mean anything: without one, a leftover action
        // would have nothing to run it and the test would pass anyway.
        new SceneObject("MainThreadController").AddComponent<MainThreadController>();
        EngineRuntime.RunFrames(2);

        Assert.False(ran);
        Assert.Equal(0, MainThreadController.PendingCount);
    }

    /// <summary>
    /// After leaving the scene, GetInstance gives null instead of creating a replacement, unlike
    /// ScenesMgr; loading "Dressing" again builds a new component, which becomes the instance.
    /// </summary>
    [Fact]
    public void A_scene_singleton_is_gone_once_its_scene_is_left_until_the_next_one_registers()
    {
        SceneManager.Register("Dressing", _ => new SceneObject("EquipsManager").AddComponent<EquipsManager>());
        SceneManager.Register("Elsewhere", _ => new SceneObject("Nothing"));
        SceneManager.LoadScene("Dressing");
        var first = EquipsManager.GetInstance();
        Assert.NotNull(first);

        SceneManager.LoadScene("Elsewhere");
        // The step gives the old scene's objects a frame to be torn down before the lookup.
        EngineRuntime.Step();
        Assert.Null(EquipsManager.GetInstance());

        SceneManager.LoadScene("Dressing");
        Assert.NotNull(EquipsManager.GetInstance());
        Assert.NotSame(first, EquipsManager.GetInstance());
    }
}
