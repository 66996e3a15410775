using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Crash;
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Functions;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;
using Kestrova.Cloud.Storage;

namespace Kestrova.Cloud;

/// <summary>
/// One configured cloud: its settings, the sign-in and the clients of each service, sharing one
/// HTTP connection pool. The host makes it at start and publishes it with <see cref="SetDefaultInstance"/>.
/// </summary>
public sealed class CloudApp : IDisposable
{
    private static CloudApp? defaultInstance;
    private readonly HttpClient httpClient;
    private volatile bool disposed;

    private CloudApp(CloudSettings settings, HttpClient httpClient, TimeProvider time, ConverterRegistry? converters)
    {
        Settings = settings;
        this.httpClient = httpClient;
        var http = new CloudHttp(httpClient, time);
        Auth = new AuthSession(settings, http, time);
        var requests = new CloudRequests(http, Auth, new RetryPolicy(time));
        Firestore = new FirestoreDb(settings, requests, new FirestoreMapper(converters));
        Storage = new CloudStorage(settings, requests);
        Functions = new CloudFunctions(settings, requests);
        Crash = new CrashReporter(settings, http, Auth);
    }

    /// <summary>The app the module works with; null until the host sets one.</summary>
    public static CloudApp? DefaultInstance => Volatile.Read(ref defaultInstance);

    public CloudSettings Settings { get; }

    public AuthSession Auth { get; }

    public FirestoreDb Firestore { get; }

    public CloudStorage Storage { get; }

    public CloudFunctions Functions { get; }

    public CrashReporter Crash { get; }

    public bool IsDisposed => disposed;

    /// <summary>
    /// An app for <paramref name="settings"/>; throws <see cref="ArgumentException"/> listing what is wrong
    /// when they are incomplete or malformed. <paramref name="handler"/> replaces the network stack
    /// (its lifetime stays the caller's); <paramref name="time"/> is the clock of token expiry.
    /// </summary>
    public static CloudApp Create(CloudSettings settings, HttpMessageHandler? handler = null, TimeProvider? time = null,
        ConverterRegistry? converters = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = settings.Validate();
        if (problems.Count > 0) throw new ArgumentException("The cloud settings are unusable: " + string.Join(" ", problems), nameof(settings));
        var client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = settings.Timeout;
        return new CloudApp(settings, client, time ?? TimeProvider.System, converters);
    }

    /// <summary>Publishes <paramref name="app"/> (or nothing) as <see cref="DefaultInstance"/>.</summary>
    public static void SetDefaultInstance(CloudApp? app) => Volatile.Write(ref defaultInstance, app);

    /// <summary>The check made before the default app's services are used; needs no network.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        DefaultInstance is { } app ? app.CheckDependenciesAsync() : Task.FromResult(DependencyStatus.UnavailableMisconfigured);

    /// <summary>The same check for settings that no app was made for yet.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync(CloudSettings? settings) =>
        Task.FromResult(settings is null || settings.Validate().Count > 0 ? DependencyStatus.UnavailableMisconfigured : DependencyStatus.Available);

    /// <summary>Available while the app is usable; a disposed app is <see cref="DependencyStatus.UnavailableOther"/>.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync() =>
        disposed ? Task.FromResult(DependencyStatus.UnavailableOther) : CheckAndFixDependenciesAsync(Settings);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Interlocked.CompareExchange(ref defaultInstance, null, this);
        Auth.SignOut();
        httpClient.Dispose();
    }

    public override string ToString() => $"CloudApp {{ {Settings.ProjectId}, signed in: {Auth.IsSignedIn} }}";
}
