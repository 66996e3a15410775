using Kestrova.Cloud;
using Kestrova.Engine;

/// <summary>
/// Custom keys and failures for the crash reports. Every entry also goes to the engine's log, so a
/// failure is visible on the desktop even when crash collection is off.
/// </summary>
public static class FirebaseCrashlyticsService
{
    /// <summary>Marks the module's keys among those the host app sets on the same reports.</summary>
    public const string crashKeyPrefix = "Kestrova ";

    static FirebaseCrashlyticsService() => SetUserId(CloudApp.DefaultInstance);

    public static void SendCustomCrashlytics(string key, string value, string message)
    {
        var handled = HandleKey(key);
        Log.Warning($"{handled} = {value}: {message}");
        try
        {
            var app = CloudApp.DefaultInstance;
            SetUserId(app);
            if (app is not { Crash.IsCrashlyticsCollectionEnabled: true }) return;
            app.Crash.SetCustomKey(handled, value);
            app.Crash.Log(message);
        }
        catch (Exception e)
        {
            Log.Error($"Crash report entry failed: {e.Message}");
        }
    }

    public static void SendCustomCrashlytics(string key, string value, Exception exception)
    {
        var handled = HandleKey(key);
        Log.Error($"{handled} = {value}: {exception?.GetType().Name}: {exception?.Message}");
        try
        {
            var app = CloudApp.DefaultInstance;
            SetUserId(app);
            if (app is not { Crash.IsCrashlyticsCollectionEnabled: true }) return;
            app.Crash.SetCustomKey(handled, value);
            app.Crash.RecordException(exception);
        }
        catch (Exception e)
        {
            Log.Error($"Crash report entry failed: {e.Message}");
        }
    }

    public static string HandleKey(string key)
    {
        key ??= "";
        return key.StartsWith(crashKeyPrefix, StringComparison.Ordinal) ? key : crashKeyPrefix + key;
    }

    private static void SetUserId(CloudApp? app) => app?.Crash.SetUserId(TransferDataManager.GetInstance().userID);
}
