using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrova.Desktop.Channels;
using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Hosting;
using Kestrova.Desktop.Preview;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>Starts the cloud, boots the engine, registers the scenes and runs them in the chosen host.</summary>
public sealed class App(ProgramOptions options)
{
    private volatile bool quitRequested;
    private EmbeddedCloud? cloud;
    private ChannelPump? pump;

    private bool NeedsCloud => !options.Showcase;

    public int Run()
    {
        var folders = options.DataDirectory != null ? new DataFolders(Path.GetFullPath(options.DataDirectory)) : DataFolders.Default();
        DemoPack? pack = null;
        if (NeedsCloud)
        {
            pack = DemoPack.Ensure(folders.Pack);
            // Started before the engine: the main thread's context would otherwise wait on itself.
            cloud = Task.Run(() => EmbeddedCloud.StartAsync(ChooseCloud(), folders, pack, options.Reset)).GetAwaiter().GetResult();
        }
        EngineRuntime.Boot();
        try
        {
            SceneCatalog.RegisterAll(pack);
            SceneManager.LoadScene(SceneCatalog.FirstScene(options));
            if (options.Host == "stdio" || options.Driver == "stdio")
                pump = new ChannelPump(Console.In, Console.Out, new ChannelHooks
                {
                    Screenshot = TakeScreenshot,
                    Quit = () => quitRequested = true,
                    SignIn = SignIn,
                });
            // With an outside host on the channel the demo host stays out of the way.
            if (options.Host == null && cloud != null && pack != null && SceneManager.ActiveSceneName == MainSceneBuilder.SceneName)
                DemoHost.DemoHostOverlay.Install(cloud, pack.Accounts(), pack.Worlds());
            return options.Headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            pump?.Dispose();
            EngineRuntime.Shutdown();
            if (cloud != null) Task.Run(() => cloud.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }

    private CloudChoice ChooseCloud() => options.Cloud switch
    {
        null => new CloudChoice(CloudKind.Embedded),
        "hosted" => new CloudChoice(CloudKind.Hosted, ApiKey: Environment.GetEnvironmentVariable("KESTROVA_API_KEY") ?? ""),
        var url when Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" => new CloudChoice(CloudKind.Url, url),
        var other => throw new ArgumentException($"--cloud wants a URL or \"hosted\", not \"{other}\""),
    };

    private Action<string> screenshot = _ => throw new ChannelException("no frame to capture yet");

    private void TakeScreenshot(string path) => screenshot(path);

    private async Task<string?> SignIn(JsonObject auth)
    {
        if (cloud == null) return "this run has no cloud";
        try
        {
            if (auth["refreshToken"]?.GetValue<string>() is { Length: > 0 } token)
                await cloud.App.Auth.AttachRefreshTokenAsync(token);
            else if (auth["email"]?.GetValue<string>() is { Length: > 0 } email && auth["password"]?.GetValue<string>() is { } password)
                await cloud.App.Auth.SignInWithEmailAndPasswordAsync(email, password);
            else
                return "\"auth\" needs \"email\" and \"password\", or \"refreshToken\"";
            return null;
        }
        catch (Exception ex) when (ex is Kestrova.Cloud.CloudException or InvalidOperationException or FormatException)
        {
            // The reason, never the credentials.
            return "sign-in refused: " + ex.Message;
        }
    }

    private int RunHeadless()
    {
        using var host = new HeadlessHost(options.Width, options.Height);
        screenshot = host.Screenshot;
        int frames = 0;
        var clock = Stopwatch.StartNew();
        while (!quitRequested)
        {
            if (pump != null)
            {
                pump.BeforeFrame();
                if (quitRequested || pump.Finished) break;
                // A stepped clock moves only for a job that asked for frames; a line that arrived just now
                // is taken by the next BeforeFrame, not run into a frame of its own.
                if (options.SteppedClock && !pump.HasJob)
                {
                    pump.WaitForInput(20);
                    continue;
                }
            }
            host.Step();
            // The preview's outfits download in wall-clock time: a run counting frames by itself counts from
            // the first one dressed (a driver waits for the caption instead).
            if (options.Preview && pump == null && !PreviewScene.Settled)
            {
                Thread.Sleep(1);
                continue;
            }
            frames++;
            pump?.AfterFrame();
            if (options.Frames is int limit && frames >= limit) break;
            if (pump != null && !options.SteppedClock) Pace(clock, frames);
        }
        if (options.ScreenshotPath != null) host.Screenshot(options.ScreenshotPath);
        return 0;
    }

    /// <summary>Keeps a free-running headless clock near real time, as the window's vsync does.</summary>
    private static void Pace(Stopwatch clock, int frames)
    {
        var ahead = frames * EngineRuntime.DefaultFixedDelta * 1000 - clock.Elapsed.TotalMilliseconds;
        if (ahead > 1) Thread.Sleep((int)ahead);
    }

    private int RunWindow()
    {
        using var host = new WindowAppHost(options.Width, options.Height);
        screenshot = host.Screenshot;
        return host.Run(options.Frames, options.ScreenshotPath, new FrameHooks
        {
            Before = () =>
            {
                pump?.BeforeFrame();
                return !quitRequested && !(pump?.Finished ?? false);
            },
            After = () => pump?.AfterFrame(),
        });
    }
}
