using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrova.Cloud;
using Kestrova.Cloud.Settings;
using Kestrova.Testing;

namespace Kestrova.Avatar.Tests.Data;

/// <summary>
/// A loopback HTTP endpoint that fails in one of the ways of <see cref="Fault"/>, and an app of the
/// module pointed at it with a short request time-out, whose waits before trying again take no wall time.
/// </summary>
public sealed class FaultyServer : IDisposable
{
    private const string ErrorBody = """{"error":{"code":500,"status":"INTERNAL","message":"The server broke."}}""";

    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keeps the silent connections referenced and therefore open until Dispose. The accept loop
    /// adds to it on a pool thread while Dispose walks it on another, so both take the lock.
    /// </summary>
    private readonly List<TcpClient> held = [];

    public FaultyServer(Fault fault)
    {
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        if (fault == Fault.Down) listener.Stop();
        // Off the test's synchronization context: the endpoint answers whatever the test thread is doing.
        else _ = Task.Run(() => AcceptAsync(fault));
        App = CloudApp.Create(CloudSettings.ForLocalCloud($"http://127.0.0.1:{port}", "kestrova-demo", "kestrova-demo.appspot.com", "test-key")
            with { Timeout = TimeSpan.FromMilliseconds(300) }, time: new SteppedClock());
    }

    public CloudApp App { get; }

    public void Dispose()
    {
        App.Dispose();
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }

    private async Task AcceptAsync(Fault fault)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling the token or stopping the listener in Dispose ends a pending accept
                // with one of these exceptions, which is the loop's normal way out.
                return;
            }
            if (fault == Fault.Silent)
            {
                lock (held) held.Add(client);
                continue;
            }
            // Not awaited, so the loop can accept the next connection while this one is still
            // being answered.
            _ = AnswerWithErrorAsync(client);
        }
    }

    private async Task AnswerWithErrorAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await SkipRequestAsync(stream).ConfigureAwait(false);
                var body = Encoding.UTF8.GetBytes(ErrorBody);
                // The length counts the encoded bytes of the body, which is why the body is
                // encoded first.
                var head = Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 500 Internal Server Error\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // The client gave up first; nothing to answer.
            }
        }
    }

    /// <summary>Reads the request's head and its body, so that the answer is not taken for a broken connection.</summary>
    private async Task SkipRequestAsync(NetworkStream stream)
    {
        // The head is read one byte at a time so that nothing after the blank line is consumed;
        // the count of body bytes below relies on that.
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, stop.Token).ConfigureAwait(false) == 0) return;
            head.Append((char)one[0]);
        }
        // A request without this header yields 0, and the body loop is skipped.
        var length = head.ToString().Split("\r\n")
            .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(l => int.Parse(l["Content-Length:".Length..].Trim()))
            .FirstOrDefault();
        var buffer = new byte[8192];
        while (length > 0)
        {
            // Asks for no more than what is left, since a read past the body would wait for bytes
            // that never come. For 10000 bytes the first read takes at most 8192, and later ones
            // take the rest.
            var read = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, length)), stop.Token).ConfigureAwait(false);
            if (read == 0) return;
            length -= read;
        }
    }
}
