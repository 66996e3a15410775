/*
 * Pins how client settings are built, validated and turned into an app. Settings come either from
 * environment variables, read through a replaceable lookup function, or from one local server
 * address. The rejection tests start from a single valid baseline and spoil one property at a
 * time, then check that validation, the dependency check and app creation agree. No test here
 * needs a server to be running.
 */
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Tests.Settings;

public class CloudSettingsTests
{
    [Fact]
    public void Without_emulator_variables_every_service_is_the_hosted_one()
    {
        // A lookup that finds nothing keeps the result independent of variables set on the machine
        // running the test.
        var s = CloudSettings.FromEnvironment("key", getVariable: _ => null);

        Assert.Equal("kestrova-demo", s.ProjectId);
        Assert.Equal("kestrova-demo.appspot.com", s.StorageBucket);
        Assert.Equal("us-central1", s.FunctionsRegion);
        Assert.Equal(CloudSettings.HostedFirestoreEndpoint, s.FirestoreEndpoint);
        Assert.Equal(CloudSettings.HostedStorageEndpoint, s.StorageEndpoint);
        Assert.Equal(CloudSettings.HostedIdentityToolkitEndpoint, s.IdentityToolkitEndpoint);
        // Functions have no fixed hosted endpoint in the settings, so null means that none was
        // given.
        Assert.Null(s.FunctionsEndpoint);
        Assert.Empty(s.Validate());
    }

    [Fact]
    public void Emulator_variables_point_each_service_at_its_host()
    {
        var vars = new Dictionary<string, string>
        {
            ["FIRESTORE_EMULATOR_HOST"] = "localhost:8080",
            ["FIREBASE_STORAGE_EMULATOR_HOST"] = "127.0.0.1:9199",
            ["FIREBASE_AUTH_EMULATOR_HOST"] = "localhost:9099",
            ["FUNCTIONS_EMULATOR_HOST"] = "http://localhost:5001",
        };
        var s = CloudSettings.FromEnvironment("key", getVariable: n => vars.GetValueOrDefault(n));

        Assert.Equal("http://localhost:8080", s.FirestoreEndpoint);
        Assert.Equal("http://127.0.0.1:9199", s.StorageEndpoint);
        // One auth host serves both identity services, told apart by the service name as the first
        // path segment.
        Assert.Equal("http://localhost:9099/identitytoolkit.googleapis.com", s.IdentityToolkitEndpoint);
        Assert.Equal("http://localhost:9099/securetoken.googleapis.com", s.SecureTokenEndpoint);
        Assert.Equal("http://localhost:5001", s.FunctionsEndpoint);
        Assert.Empty(s.Validate());
    }

    [Fact]
    public void Local_cloud_settings_put_everything_on_one_server()
    {
        // The trailing slash is dropped, so paths appended later do not start with a double slash.
        var s = CloudSettings.ForLocalCloud("http://127.0.0.1:4000/", "p1", "p1.appspot.com", "k");

        Assert.Equal("http://127.0.0.1:4000", s.FirestoreEndpoint);
        Assert.Equal("http://127.0.0.1:4000", s.StorageEndpoint);
        Assert.Equal("http://127.0.0.1:4000", s.FunctionsEndpoint);
        Assert.Equal("http://127.0.0.1:4000", s.CrashEndpoint);
        Assert.Equal("http://127.0.0.1:4000/securetoken.googleapis.com", s.SecureTokenEndpoint);
        Assert.Empty(s.Validate());
    }

    /// <summary>
    /// Each row pairs the expected start of a validation message with settings that have one fault.
    /// Endpoints are refused for a missing http scheme, a foreign scheme or a query string, and the
    /// key and region for containing a space.
    /// </summary>
    public static TheoryData<string, CloudSettings> Broken => new()
    {
        { "ApiKey", Good with { ApiKey = "" } },
        { "ApiKey", Good with { ApiKey = "a key" } },
        { "ProjectId", Good with { ProjectId = "" } },
        { "ProjectId", Good with { ProjectId = "a/b" } },
        { "StorageBucket", Good with { StorageBucket = "" } },
        { "FirestoreEndpoint", Good with { FirestoreEndpoint = "localhost:8080" } },
        { "StorageEndpoint", Good with { StorageEndpoint = "ftp://host" } },
        { "FunctionsEndpoint", Good with { FunctionsEndpoint = "http://host/?x=1" } },
        { "FunctionsRegion", Good with { FunctionsRegion = "us central" } },
        { "Timeout", Good with { Timeout = TimeSpan.Zero } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task Incomplete_or_malformed_settings_are_misconfigured(string problem, CloudSettings settings)
    {
        // Problems begin with the property's name, so the prefix ties the failure to the spoiled
        // property and leaves the rest of the wording free.
        Assert.Contains(settings.Validate(), p => p.StartsWith(problem, StringComparison.Ordinal));
        // The dependency check reports bad settings as a status, whereas Create throws for the
        // same input.
        Assert.Equal(DependencyStatus.UnavailableMisconfigured, await CloudApp.CheckAndFixDependenciesAsync(settings));
        Assert.Throws<ArgumentException>(() => CloudApp.Create(settings));
    }

    [Fact]
    public async Task Complete_settings_are_available_and_a_disposed_app_is_not()
    {
        Assert.Equal(DependencyStatus.Available, await CloudApp.CheckAndFixDependenciesAsync(Good));
        // Null settings are also answered with a status and not an exception.
        Assert.Equal(DependencyStatus.UnavailableMisconfigured, await CloudApp.CheckAndFixDependenciesAsync((CloudSettings?)null));

        var app = CloudApp.Create(Good);
        Assert.Equal(DependencyStatus.Available, await app.CheckDependenciesAsync());
        // Disposed by hand, since the app must still be asked afterwards. It then answers
        // UnavailableOther, which separates a closed app from a misconfigured one.
        app.Dispose();
        Assert.Equal(DependencyStatus.UnavailableOther, await app.CheckDependenciesAsync());
    }

    [Fact]
    public void The_api_key_never_shows_in_text()
    {
        var s = Good with { ApiKey = "AIzaSecretValue123" };
        Assert.DoesNotContain("AIzaSecretValue123", s.ToString());
        // The app's text is checked too, because it could expose the key even when the settings
        // hide it.
        Assert.DoesNotContain("AIzaSecretValue123", CloudApp.Create(s).ToString());
    }

    /// <summary>
    /// The valid baseline. Using "with" makes a changed copy, so one case cannot affect another.
    /// </summary>
    private static CloudSettings Good => CloudSettings.ForLocalCloud("http://127.0.0.1:4000", "kestrova-demo", "kestrova-demo.appspot.com", "k");
}
