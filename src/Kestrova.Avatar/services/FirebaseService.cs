using Kestrova.Cloud;
using Kestrova.Engine;

/// <summary>
/// Starts the cloud services for a working scene on the host's sign-in, and forgets the cloud-side
/// caches when control goes back to the host. The module never signs anyone in itself.
/// </summary>
public static class FirebaseService
{
    private const string CrashKey = "Location";
    private const string CrashValue = "FirebaseService Init";

    // Gives the host's freshly handed-over sign-in a moment to settle before the first requests.
    private const int SettleMilliseconds = 1000;

    private static volatile bool cloudSetupFinished;

    // The services started for one run's app: the next run starts its own.
    static FirebaseService() => LifetimeRegistry.Register(typeof(FirebaseService), () => cloudSetupFinished = false);

    /// <summary>Raised once the cloud services have started; the remote asset system fetches nothing before.</summary>
    public static bool CloudSetupFinished => cloudSetupFinished;

    /// <summary>True when the module may use the cloud: the cloud is usable and the host has signed the user in.</summary>
    public static Task<bool> Init() => Task.Run(InitOnWorker);

    /// <summary>Empties the users repository cache and the functions and storage clients; they are made again on demand.</summary>
    public static void CleanAllFirebaseCache()
    {
        FirestoreService<UsersRecord>.CleanAllCache();
        FirebaseFunctionsService.CleanAllCache();
        FirebaseStorageService.Instance.CleanAllCache();
    }

    private static async Task<bool> InitOnWorker()
    {
        try
        {
            var status = await CloudApp.CheckAndFixDependenciesAsync().ConfigureAwait(false);
            if (status != DependencyStatus.Available)
            {
                FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, CrashValue, $"Firebase init failed with status: {status}");
                return false;
            }
            var auth = (CloudApp.DefaultInstance ?? throw new InvalidOperationException("The cloud app went away during the check.")).Auth;
            cloudSetupFinished = true;
            if (auth.CurrentUser is null)
            {
                FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, CrashValue, "Firebase SignInAnonymouslyAsync failed.");
                return false;
            }
            // Waits without holding a pool thread: several scenes may start their cloud at once.
            await Task.Delay(SettleMilliseconds).ConfigureAwait(false);
            return true;
        }
        catch (Exception e)
        {
            FirebaseCrashlyticsService.SendCustomCrashlytics(CrashKey, CrashValue, $"Firebase init failed with error: {e.Message}");
            return false;
        }
    }
}
