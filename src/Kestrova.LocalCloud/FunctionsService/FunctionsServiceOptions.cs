using System.Net;

namespace Kestrova.LocalCloud.FunctionsService;

/// <summary>Settings of one functions service: where the store, the storage and the sign-in keys are, and its credential at the store.</summary>
public sealed class FunctionsServiceOptions
{
    /// <summary>Port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Address to listen on: loopback unless the service is meant to be reached from other machines (a container's 0.0.0.0).</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    public string ProjectId { get; set; } = "kestrova-demo";

    public string Bucket { get; set; } = "kestrova-demo.appspot.com";

    /// <summary>The documents store ("http://host:port" of a local cloud, or the hosted store's address).</summary>
    public Uri? DocumentsUrl { get; set; }

    /// <summary>The storage the photos are in: a photo's download URL must name this origin.</summary>
    public Uri? StorageUrl { get; set; }

    /// <summary>The sign-in side; its JWK set of ID-token keys is at <c>/service_accounts/v1/jwk/securetoken@system.gserviceaccount.com</c> there.</summary>
    public Uri? AuthUrl { get; set; }

    /// <summary>The bearer token of the service at the store (a local cloud's admin token); never logged. Or:</summary>
    public string? ServiceToken { get; set; }

    /// <summary>A service-account key file, traded for access tokens at its token endpoint (the hosted store).</summary>
    public string? ServiceAccountKeyFile { get; set; }

    /// <summary>Clock of the service (token expiry, the server timestamp, write stamps, backoff); the system clock when null.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Log lines (requests, purchases); never receives secrets.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Largest body of a call.</summary>
    public long MaxRequestBytes { get; set; } = 10 * 1024 * 1024;

    public override string ToString() => $"FunctionsServiceOptions {{ DocumentsUrl = {DocumentsUrl}, StorageUrl = {StorageUrl}, AuthUrl = {AuthUrl} }}";
}
