namespace Kestrova.Cloud.Assets;

/// <summary>
/// A download of the asset system failed: the catalogue, its hash or a bundle could not be fetched,
/// did not fit into memory, or arrived damaged. <see cref="WebRequestResult"/> tells why in words.
/// </summary>
public sealed class RemoteProviderException : Exception
{
    public RemoteProviderException(string location, WebRequestResult result, Exception? inner = null)
        : base(result.Error, inner)
    {
        Location = location;
        WebRequestResult = result;
    }

    /// <summary>The "gs://" location that was asked for.</summary>
    public string Location { get; }

    public WebRequestResult WebRequestResult { get; }
}
