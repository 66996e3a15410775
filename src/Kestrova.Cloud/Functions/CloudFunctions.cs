/*
 * Turns a function name into an HttpsCallableReference: the name is checked, its URL is built from
 * the settings, and the reference later posts through the CloudRequests held here.
 */
using System.Text.RegularExpressions;
using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Functions;

/// <summary>The app's callable functions, in the project and region of the settings.</summary>
public sealed partial class CloudFunctions
{
    private readonly CloudSettings settings;

    internal CloudFunctions(CloudSettings settings, CloudRequests requests)
    {
        this.settings = settings;
        Requests = requests;
    }

    public string Region => settings.FunctionsRegion;

    /// <summary>
    /// HttpsCallableReference.CallAsync sends through this, so references made by one instance
    /// share it.
    /// </summary>
    internal CloudRequests Requests { get; }

    public HttpsCallableReference GetHttpsCallable(string name)
    {
        // Null is matched as an empty string, which the pattern's minimum length of one rejects,
        // so it too ends in the ArgumentException below.
        if (!NamePattern().IsMatch(name ?? ""))
            throw new ArgumentException("A function name is made of letters, digits, '_' and '-'.", nameof(name));
        // The URL is fixed here; nothing is sent until CallAsync.
        return new HttpsCallableReference(this, name!, FunctionUrl(name!));
    }

    /// <summary>
    /// <c>{endpoint}/{project}/{region}/{name}</c> on a local server, or the hosted
    /// <c>https://{region}-{project}.cloudfunctions.net/{name}</c>.
    /// </summary>
    public Uri FunctionUrl(string name) => settings.FunctionsEndpoint is { } local
        ? new Uri($"{CloudSettings.TrimBase(local)}/{settings.ProjectId}/{settings.FunctionsRegion}/{name}")
        : new Uri($"https://{settings.FunctionsRegion}-{settings.ProjectId}.cloudfunctions.net/{name}");

    /// <summary>
    /// Leaves out '/', '?' and '%', because FunctionUrl inserts the name unescaped.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,100}$")]
    private static partial Regex NamePattern();
}
