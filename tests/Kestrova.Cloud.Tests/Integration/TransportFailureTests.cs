/*
 * Points the cloud client at loopback ports that stay silent or refuse connections, and checks the
 * error the caller gets for a timeout, an unreachable server and a cancelled token. Each test
 * picks its own port and creates its own app, so nothing carries over between them.
 */
using System.Net;
using System.Net.Sockets;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Tests.Integration;

public class TransportFailureTests
{
    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        // Port 0 lets the system choose a free port. No accept call follows, so a connection can
        // open but no answer comes.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var app = CloudApp.Create(CloudSettings.ForLocalCloud($"http://127.0.0.1:{port}", "kestrova-demo", "kestrova-demo.appspot.com", "k")
            with { Timeout = TimeSpan.FromMilliseconds(300) });

        var e = await Assert.ThrowsAsync<CloudException>(() => app.Auth.SignInWithEmailAndPasswordAsync("a@b.test", "secret-password"));

        Assert.Equal(CloudErrorCodes.DeadlineExceeded, e.ErrorCode);
        Assert.DoesNotContain("secret-password", e.ToString());
        Assert.DoesNotContain("key=", e.ToString());
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_unavailable_and_a_cancelled_call_is_cancelled()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The port is read before stopping, because the test needs a number that was just freed
        // and has no listener.
        listener.Stop();
        // Records the waits between tries; four waits are the gaps between five tries.
        var clock = new Kestrova.Testing.SteppedClock();
        using var app = CloudApp.Create(CloudSettings.ForLocalCloud($"http://127.0.0.1:{port}", "kestrova-demo", "kestrova-demo.appspot.com", "k"),
            time: clock);

        var e = await Assert.ThrowsAsync<CloudException>(() => app.Firestore.Document("users/u1").GetSnapshotAsync());
        Assert.Equal(CloudErrorCodes.Unavailable, e.ErrorCode);
        // A read is tried five times in all before the failure is the outcome.
        Assert.Equal(4, clock.Waits.Count);

        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();
        // ThrowsAny also accepts derived types such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => app.Firestore.Collection("equips").GetSnapshotAsync(cancelled.Token));
    }
}
