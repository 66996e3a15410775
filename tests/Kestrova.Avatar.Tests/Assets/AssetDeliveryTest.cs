using Kestrova.Cloud;
using Kestrova.Cloud.Assets;

namespace Kestrova.Avatar.Tests.Assets;

/// <summary>
/// A test of the asset delivery service on the engine's main thread, with the host's app signed in,
/// the cloud services started and a fresh asset system; loads are awaited by stepping frames.
/// </summary>
public abstract class AssetDeliveryTest : EngineTest
{
    protected AssetDeliveryTest(CloudApp app)
    {
        CloudApp.SetDefaultInstance(app);
        RemoteAssetSystem.SetDefault(new RemoteAssetSystem());
        if (!FirebaseService.CloudSetupFinished)
        {
            var started = FirebaseService.Init();
            Assert.True(StepUntil(() => started.IsCompleted, 60000) && started.Result, "the cloud services did not start");
        }
    }

    protected static AssetDeliveryService Service => AssetDeliveryService.GetInstance();

    protected static Dictionary<string, AssetDeliveryInfo> Cache => Service.assetDeliveryInfoDict;

    protected static RemoteAssetSystem Assets => RemoteAssetSystem.Default;

    /// <summary>Steps frames until the condition holds; fails the test when it never does.</summary>
    protected static void Until(Func<bool> condition, string what) => Assert.True(StepUntil(condition, 30000), what);
}
