/*
 * Holds the endpoints, names and key that the cloud clients need, as an immutable record whose
 * defaults point at the hosted services. FromEnvironment starts from those defaults and swaps in a
 * local server service by service, while ForLocalCloud puts every service on one base URL. Neither
 * factory rejects bad input; Validate reports it afterwards as a list of problems, so call it
 * before relying on the settings. Base URLs may still carry outer spaces or a trailing slash,
 * which TrimBase removes where a URL is built.
 */
using System.Text.RegularExpressions;

namespace Kestrova.Cloud.Settings;

/// <summary>
/// Where the cloud lives and which project of it the app uses. Endpoints are base URLs; the
/// protocol paths are appended by the clients. <see cref="ToString"/> never shows the API key.
/// </summary>
public sealed partial record CloudSettings
{
    public const string DefaultProjectId = "kestrova-demo";
    public const string DefaultStorageBucket = "kestrova-demo.appspot.com";
    public const string DefaultFunctionsRegion = "us-central1";
    public const string DefaultDatabaseId = "(default)";

    public const string HostedFirestoreEndpoint = "https://firestore.googleapis.com";
    public const string HostedStorageEndpoint = "https://firebasestorage.googleapis.com";
    public const string HostedIdentityToolkitEndpoint = "https://identitytoolkit.googleapis.com";
    public const string HostedSecureTokenEndpoint = "https://securetoken.googleapis.com";

    /// <summary>
    /// Each variable switches its own service only, so hosted and local services can be mixed in
    /// one run.
    /// </summary>
    public const string FirestoreEmulatorVariable = "FIRESTORE_EMULATOR_HOST";
    public const string StorageEmulatorVariable = "FIREBASE_STORAGE_EMULATOR_HOST";
    public const string AuthEmulatorVariable = "FIREBASE_AUTH_EMULATOR_HOST";
    public const string FunctionsEmulatorVariable = "FUNCTIONS_EMULATOR_HOST";

    public string ProjectId { get; init; } = DefaultProjectId;
    public string StorageBucket { get; init; } = DefaultStorageBucket;
    /// <summary>
    /// The empty default fails Validate, so a record built without a key is not yet usable.
    /// </summary>
    public string ApiKey { get; init; } = "";
    public string DatabaseId { get; init; } = DefaultDatabaseId;
    public string FunctionsRegion { get; init; } = DefaultFunctionsRegion;

    public string FirestoreEndpoint { get; init; } = HostedFirestoreEndpoint;
    public string StorageEndpoint { get; init; } = HostedStorageEndpoint;
    public string IdentityToolkitEndpoint { get; init; } = HostedIdentityToolkitEndpoint;
    public string SecureTokenEndpoint { get; init; } = HostedSecureTokenEndpoint;

    /// <summary>
    /// Base of callable functions in the emulator form <c>{endpoint}/{project}/{region}/{name}</c>;
    /// null means the hosted form <c>https://{region}-{project}.cloudfunctions.net/{name}</c>.
    /// </summary>
    public string? FunctionsEndpoint { get; init; }

    /// <summary>Base of the crash-report endpoint; null keeps crash reports on the device.</summary>
    public string? CrashEndpoint { get; init; }

    /// <summary>Time-out of every single HTTP request.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The hosted endpoints, replaced by a local server for each service whose emulator variable
    /// (host:port) is set.
    /// </summary>
    public static CloudSettings FromEnvironment(
        string? apiKey = null,
        string projectId = DefaultProjectId,
        string storageBucket = DefaultStorageBucket,
        Func<string, string?>? getVariable = null)
    {
        // A caller may pass its own lookup, which keeps the process environment out of the result;
        // null falls back to the real variables.
        getVariable ??= Environment.GetEnvironmentVariable;
        // A null key becomes "" here and surfaces later as a problem in Validate, not as an
        // exception.
        var settings = new CloudSettings { ProjectId = projectId, StorageBucket = storageBucket, ApiKey = apiKey ?? "" };
        // EmulatorBase gives null for an unset or blank variable, so the pattern fails and the
        // hosted endpoint stays. Each "with" copies the result of the step before, so the
        // replacements add up.
        if (EmulatorBase(getVariable(FirestoreEmulatorVariable)) is { } firestore)
            settings = settings with { FirestoreEndpoint = firestore };
        if (EmulatorBase(getVariable(StorageEmulatorVariable)) is { } storage)
            settings = settings with { StorageEndpoint = storage };
        if (EmulatorBase(getVariable(AuthEmulatorVariable)) is { } auth)
            settings = settings with
            {
                IdentityToolkitEndpoint = auth + "/identitytoolkit.googleapis.com",
                SecureTokenEndpoint = auth + "/securetoken.googleapis.com",
            };
        if (EmulatorBase(getVariable(FunctionsEmulatorVariable)) is { } functions)
            settings = settings with { FunctionsEndpoint = functions };
        // No variable covers CrashEndpoint, so it stays null on this route, and Timeout keeps its
        // default.
        return settings;
    }

    /// <summary>Every service, crash reports included, on one local server.</summary>
    public static CloudSettings ForLocalCloud(string baseUrl, string projectId, string storageBucket, string apiKey)
    {
        // The trailing slash must go, because the sign-in paths below are appended with their own.
        // A null base becomes "", which Validate then reports for the endpoints.
        var root = (baseUrl ?? "").Trim().TrimEnd('/');
        return new CloudSettings
        {
            ProjectId = projectId,
            StorageBucket = storageBucket,
            ApiKey = apiKey,
            FirestoreEndpoint = root,
            StorageEndpoint = root,
            IdentityToolkitEndpoint = root + "/identitytoolkit.googleapis.com",
            SecureTokenEndpoint = root + "/securetoken.googleapis.com",
            FunctionsEndpoint = root,
            CrashEndpoint = root,
        };
    }

    /// <summary>The problems that make these settings unusable; empty when they are complete and well formed.</summary>
    public IReadOnlyList<string> Validate()
    {
        // The checks don't stop at the first failure, so the caller sees all problems at once. The
        // "?? \"\"" guards matter because Regex.IsMatch throws on null.
        var problems = new List<string>();
        if (!ProjectIdPattern().IsMatch(ProjectId ?? ""))
            problems.Add("ProjectId is missing or not a project id (lower-case letters, digits, '-').");
        if (!BucketPattern().IsMatch(StorageBucket ?? ""))
            problems.Add("StorageBucket is missing or not a bucket name.");
        // The blank test comes first so that Any never runs on a null key. Any then catches a
        // space or line break inside the key, as a careless paste can leave.
        if (string.IsNullOrWhiteSpace(ApiKey) || ApiKey.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            problems.Add("ApiKey is missing or malformed.");
        // These characters would end or split the path segment the id is put into; the parentheses
        // of "(default)" are allowed.
        if (string.IsNullOrEmpty(DatabaseId) || DatabaseId.IndexOfAny(['/', '?', '#', ' ']) >= 0)
            problems.Add("DatabaseId is missing or malformed.");
        if (!RegionPattern().IsMatch(FunctionsRegion ?? ""))
            problems.Add("FunctionsRegion is missing or malformed.");
        CheckEndpoint(problems, nameof(FirestoreEndpoint), FirestoreEndpoint, required: true);
        CheckEndpoint(problems, nameof(StorageEndpoint), StorageEndpoint, required: true);
        CheckEndpoint(problems, nameof(IdentityToolkitEndpoint), IdentityToolkitEndpoint, required: true);
        CheckEndpoint(problems, nameof(SecureTokenEndpoint), SecureTokenEndpoint, required: true);
        // For the two optional endpoints null is a valid choice with its own meaning, but an empty
        // string is still reported.
        CheckEndpoint(problems, nameof(FunctionsEndpoint), FunctionsEndpoint, required: false);
        CheckEndpoint(problems, nameof(CrashEndpoint), CrashEndpoint, required: false);
        // InfiniteTimeSpan is minus one millisecond, so it needs its own exception from the
        // positive rule.
        if (Timeout <= TimeSpan.Zero && Timeout != System.Threading.Timeout.InfiniteTimeSpan)
            problems.Add("Timeout must be positive.");
        return problems;
    }

    /// <summary>
    /// Replaces the text a record generates, which would print every public property, the key
    /// included. A new property appears here only if it is added by hand.
    /// </summary>
    public override string ToString() =>
        $"CloudSettings {{ ProjectId = {ProjectId}, StorageBucket = {StorageBucket}, FirestoreEndpoint = {FirestoreEndpoint}, " +
        $"StorageEndpoint = {StorageEndpoint}, IdentityToolkitEndpoint = {IdentityToolkitEndpoint}, " +
        $"FunctionsEndpoint = {FunctionsEndpoint ?? "(hosted)"}, FunctionsRegion = {FunctionsRegion}, " +
        $"ApiKey = {(string.IsNullOrEmpty(ApiKey) ? "(none)" : "(set)")} }}";

    internal static string TrimBase(string endpoint) => endpoint.Trim().TrimEnd('/');

    // The emulator variables hold host:port; some tools also write a scheme, which is kept.
    private static string? EmulatorBase(string? hostPort)
    {
        // A variable that is set but blank counts as unset.
        if (string.IsNullOrWhiteSpace(hostPort)) return null;
        var value = hostPort.Trim().TrimEnd('/');
        return value.Contains("://", StringComparison.Ordinal) ? value : "http://" + value;
    }

    private static void CheckEndpoint(List<string> problems, string name, string? value, bool required)
    {
        if (value is null && !required) return;
        // A missing scheme is caught by the scheme test, since "localhost:8080" does parse as an
        // absolute URI. A query or fragment is refused because paths appended to the base would
        // land inside it.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || string.IsNullOrEmpty(uri.Host))
            problems.Add($"{name} is not an absolute http(s) URL without query.");
    }

    /// <summary>
    /// One letter or digit, then up to 62 more characters, so 63 at most and no leading hyphen.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,62}$")]
    private static partial Regex ProjectIdPattern();

    /// <summary>
    /// Both ends must be a letter or digit with 1 to 220 characters between them, which makes 3 to
    /// 222 in all; dots, underscores and hyphens may stand only inside.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{1,220}[a-z0-9]$")]
    private static partial Regex BucketPattern();

    /// <summary>
    /// Same shape as a project id; "us-central1" fits.
    /// </summary>
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,62}$")]
    private static partial Regex RegionPattern();
}
