using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>
/// The cloud stops while a person uses the host: they read the cause in plain words, the scenes' buttons are
/// off while nothing can load, and "Try again" brings the avatars back once the cloud answers again.
/// </summary>
public class CloudGoneTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void A_stopped_cloud_is_named_and_a_retry_brings_the_avatars_back()
    {
        // A first run makes the demo pack and the cloud's data; the cloud then runs on its own.
        using (var first = new ProgramProcess(data.Path, "--driver", [])) Assert.Equal(0, first.CloseAndWait());
        int port = FreePort();
        var cloud = StartCloud(port);
        try
        {
            using var program = new ProgramProcess(data.Path, "--driver", ["--cloud", $"http://127.0.0.1:{port}"]);
            Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
            Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-alice-twin","active":true,"frames":600}"""));

            Stop(cloud);
            Ok(program.Send("""{"cmd":"tap","target":"World_world-meadow"}"""));
            // The client tries a read five times before it gives up, waiting up to 22.5 s in all between the tries.
            Ok(program.Send($$"""{"cmd":"wait","target":"AvatarsStatus","text":"Could not load your avatars: the cloud at http://127.0.0.1:{{port}} does not answer.","frames":2700}"""));
            Ok(program.Send("""{"cmd":"wait","target":"BtnRetryAvatars","active":true,"frames":60}"""));
            // Nothing of the module can work now: its buttons do not open a scene.
            Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
            Ok(program.Send("""{"cmd":"frames","n":30}"""));
            Assert.True(program.Send("""{"cmd":"active","target":"HomePage"}""")["active"]!.GetValue<bool>());
            Assert.DoesNotContain("   at ", program.ErrorOutput);

            cloud = StartCloud(port);
            Ok(program.Send("""{"cmd":"tap","target":"BtnRetryAvatars"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"BtnRetryAvatars","active":false,"frames":900}"""));
            Ok(program.Send("""{"cmd":"wait","target":"AvatarsStatus","text":"","frames":900}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"StyleBtn","active":true,"frames":1200}"""));
            Assert.Equal(0, program.CloseAndWait());
        }
        finally
        {
            Stop(cloud);
        }
    }

    private Process StartCloud(int port)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrova.LocalCloud.dll"), "--port", port.ToString(),
                     "--data", Path.Combine(data.Path, "cloud"), "--seed", Path.Combine(data.Path, "pack") })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var listening = new TaskCompletionSource();
        process.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("listening on") == true) listening.TrySetResult(); };
        process.OutputDataReceived += (_, e) => { if (e.Data?.Contains("listening on") == true) listening.TrySetResult(); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        Assert.True(listening.Task.Wait(TimeSpan.FromSeconds(120)), "the local cloud did not start");
        return process;
    }

    private static void Stop(Process cloud)
    {
        if (cloud.HasExited) return;
        cloud.Kill(entireProcessTree: true);
        cloud.WaitForExit();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
