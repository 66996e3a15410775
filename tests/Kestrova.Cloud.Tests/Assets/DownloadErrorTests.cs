/*
 * Checks how a failed asset load reports itself: the handle ends and its error names the storage
 * object and the cause in plain words. The tests build an asset system over a cloud app, load one
 * address and compare the message. They differ in where the failure is planted: in a seeded
 * bundle, in the token on the request, at a closed port, in a catalogue that does not fit its
 * hash, or in a system with no storage provider.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Kestrova.Cloud.Assets;
using Kestrova.Cloud.Settings;
using static Kestrova.Cloud.Tests.Assets.AssetCloudFixture;

namespace Kestrova.Cloud.Tests.Assets;

[Collection(AssetCloudCollection.Name)]
public class DownloadErrorTests(AssetCloudFixture cloud)
{
    [Theory]
    [InlineData("MS1", "Could not download the bundle \"t-missing\" (gs://{bucket}/assets/bundles/t-missing.zip): the object does not exist in storage " +
        "(NOT_FOUND, HTTP 404).")]
    [InlineData("BR1", "The bundle \"t-broken\" (gs://{bucket}/assets/bundles/t-broken.zip) is corrupt: its content does not match the catalogue's hash.")]
    public async Task A_bundle_that_cannot_be_had_fails_the_load_with_a_readable_download_error(string address, string expected)
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);

        var handle = await Ended(system.LoadAssetAsync<TestPicture>(address));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        // Attribute arguments must be constants, so the rows carry the mark {bucket} and the
        // running server's bucket name is put in here.
        Assert.Equal(expected.Replace("{bucket}", cloud.Server.Bucket), DownloadError(handle));
        // A failed load must leave nothing behind: no bundle listed as loaded and no memory
        // counted for one.
        Assert.Empty(system.LoadedBundleNames);
        Assert.Equal(0, system.MemoryInUse);
    }

    [Fact]
    public async Task A_token_the_storage_refuses_is_named_in_the_error()
    {
        using var handler = new ForgedToken { InnerHandler = new SocketsHttpHandler() };
        // Nobody signs in on this app, so its requests have no Authorization header and the
        // handler supplies the forged one.
        using var app = CloudApp.Create(cloud.Settings, handler);
        var system = cloud.NewSystem(app);

        var handle = await Ended(system.LoadAssetAsync<TestPicture>("HR1"));

        Assert.Equal(
            $"Could not download the asset catalogue's hash (gs://{cloud.Server.Bucket}/assets/catalog.hash): storage refused the sign-in token " +
                "(UNAUTHENTICATED, HTTP 401).",
            DownloadError(handle));
    }

    [Fact]
    public async Task A_server_that_is_down_is_named_in_the_error_and_a_later_load_tries_again()
    {
        // Port 0 lets the system pick a free port. Stopping the listener at once leaves an address
        // where nothing answers, so connecting fails.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The client tries each download five times; its waits between tries pass on a stepped clock.
        var clock = new Kestrova.Testing.SteppedClock();
        using var app = CloudApp.Create(CloudSettings.ForLocalCloud($"http://127.0.0.1:{port}", "kestrova-demo", "b.appspot.com", "k"), time: clock);
        var system = cloud.NewSystem(app);

        var first = await Ended(system.LoadAssetAsync<TestPicture>("HR1"));
        var second = await Ended(system.LoadAssetAsync<TestPicture>("HR1"));

        const string expected =
            "Could not download the asset catalogue's hash (gs://b.appspot.com/assets/catalog.hash): the storage server could not be reached (UNAVAILABLE).";
        Assert.Equal(expected, DownloadError(first));
        Assert.Equal(expected, DownloadError(second));
        // The message should name the storage object, not the local endpoint behind it.
        Assert.DoesNotContain(port.ToString(), DownloadError(first));
    }

    [Fact]
    public async Task A_catalogue_that_does_not_match_its_hash_is_corrupt()
    {
        using var app = await cloud.SignedInAsync();
        var system = cloud.NewSystem(app);
        // The catalogue is pointed at a bundle's zip, while the transform sends only the hash
        // lookup to the real hash file. Both downloads then succeed and the comparison is what
        // fails.
        system.CatalogLocation = $"gs://{cloud.Server.Bucket}/assets/bundles/t-hair.zip";
        system.AddLocationTransform(l => l.Kind == AssetLocationKind.CatalogHash ? $"gs://{cloud.Server.Bucket}/assets/catalog.hash" : l.InternalId);

        var handle = await Ended(system.LoadAssetAsync<TestPicture>("HR1"));

        Assert.Equal($"The asset catalogue (gs://{cloud.Server.Bucket}/assets/bundles/t-hair.zip) is corrupt: its content does not match its hash file.",
            DownloadError(handle));
    }

    [Fact]
    public async Task Without_a_provider_a_load_fails_and_says_the_storage_is_not_hooked()
    {
        var system = new RemoteAssetSystem { CatalogLocation = "gs://b/assets/catalog.json" };
        // With the decoders in place, the missing storage provider is what stops the load.
        TestDecoders.RegisterAll(system.Decoders);

        var handle = await Ended(system.LoadAssetAsync<TestPicture>("HR1"));

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains("hook the storage", handle.OperationException!.Message);
        // The cause is missing setup and not a failed transfer, so the message sits on the
        // exception and there is no download error to find.
        Assert.Null(DownloadError(handle));
    }

    private sealed class ForgedToken : DelegatingHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Only a request without a header gets the forged token; one that already has a header
            // keeps it.
            request.Headers.Authorization ??= new AuthenticationHeaderValue("Bearer", "not-a-token-this-server-signed");
            return base.SendAsync(request, ct);
        }
    }
}
