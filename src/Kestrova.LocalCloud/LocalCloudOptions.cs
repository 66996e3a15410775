namespace Kestrova.LocalCloud;

/// <summary>Settings of one local cloud server.</summary>
public sealed class LocalCloudOptions
{
    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder holding the database, the blobs and the signing key; created if missing.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Seed folder (see SEED.md), loaded only when the database is new.</summary>
    public string? SeedDirectory { get; set; }

    public string ProjectId { get; set; } = "kestrova-demo";

    public string Bucket { get; set; } = "kestrova-demo.appspot.com";

    /// <summary>What clients pass as <c>?key=</c>; any non-empty key is accepted, this one is advertised.</summary>
    public string ApiKey { get; set; } = "kestrova-local-api-key";

    /// <summary>Server log lines (requests, seed, crash reports); never receives secrets.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Called with each crash report the crash endpoint records.</summary>
    public Action<CrashReport>? CrashReported { get; set; }

    /// <summary>Clock of the server (token expiry, timestamps); the system clock when null.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Lifetime of the ID tokens the server signs.</summary>
    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Largest body of a documents, functions, sign-in or crash request.</summary>
    public long MaxRequestBytes { get; set; } = 10 * 1024 * 1024;

    /// <summary>Largest object an upload may store.</summary>
    public long MaxUploadBytes { get; set; } = 32 * 1024 * 1024;

    /// <summary>Largest avatar photo a signed-in user may upload.</summary>
    public long MaxPhotoBytes { get; set; } = 5 * 1024 * 1024;

    /// <summary>
    /// The store the purchase runs its transactions against: null (the default) runs it in-process over this
    /// server's SQLite; otherwise it goes through the documents protocol to that store, as a functions
    /// service in front of a distributed store does.
    /// </summary>
    public PurchaseDocumentsStore? PurchaseDocuments { get; set; }

    /// <summary>
    /// A functions service ("http://host:port") that answers this server's functions route in its place; null (the
    /// default) runs the functions here. Clients keep calling this server and cannot tell the difference. It is read on
    /// every call, so it may be set once the service, which needs this server's address, is listening.
    /// </summary>
    public Uri? FunctionsUrl { get; set; }
}

/// <summary>A documents store reached through its protocol, with the service token the functions use there.</summary>
/// <param name="BaseUrl">the store's address ("http://host:port"); null is this server's own documents endpoint</param>
/// <param name="ServiceToken">bearer token of the functions at the store (the local cloud's admin token); never logged</param>
public sealed record PurchaseDocumentsStore(string? BaseUrl, string ServiceToken)
{
    public override string ToString() => $"PurchaseDocumentsStore {{ BaseUrl = {BaseUrl ?? "(this server)"} }}";
}
