/*
 * Takes one run of the program from its options to its result code. Run prepares the data folder,
 * starts the cloud and calls RunEngine, which boots the engine, loads the first scene and wires
 * the optional channel and demo overlay before RunHost drives the frames. RunEngine's finally
 * block shuts the engine down before Run's disposes the cloud. The channel's hooks are built
 * before there is a host and reach it through the screenshot and window fields, which RunHost
 * fills. A showcase run has no cloud, folder lock or log file.
 */
using System.Text.Json.Nodes;
using Kestrova.Desktop.Channels;
using Kestrova.Desktop.Cloud;
using Kestrova.Desktop.Hosting;
using Kestrova.Desktop.Preview;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>Starts the cloud, boots the engine, registers the scenes and runs them in the chosen host.</summary>
public sealed class App(ProgramOptions options, ShutdownSignals? signals = null)
{
    /// <summary>
    /// Set by the channel's Quit hook and read by the host through Stopping; volatile lets the two
    /// run on different threads.
    /// </summary>
    private volatile bool quitRequested;
    private EmbeddedCloud? cloud;
    private ChannelPump? pump;

    private bool NeedsCloud => !options.Showcase;

    private bool Stopping => quitRequested || (signals?.Requested ?? false);

    /// <summary>The data folder this run uses.</summary>
    public DataFolders Folders { get; } = options.DataDirectory != null ? new DataFolders(Path.GetFullPath(options.DataDirectory)) : DataFolders.Default();

    public int Run()
    {
        Log.ConsoleLevel = Terminal.ConsoleLevel(options.Verbose);
        LoadFonts();
        DemoPack? pack = null;
        DataFolderLock? folderLock = null;
        LogFile? logFile = null;
        if (NeedsCloud)
        {
            Folders.Prepare();
            // Taken before the pack and the cloud use the folder and released last, so the folder
            // stays locked until the cloud is disposed.
            folderLock = DataFolderLock.Take(Folders.Root);
            logFile = LogFile.Attach(Folders.LogFile);
        }
        try
        {
            if (NeedsCloud)
            {
                pack = DemoPack.Ensure(Folders.Pack);
                // Started before the engine: the main thread's context would otherwise wait on itself.
                cloud = Task.Run(() => EmbeddedCloud.StartAsync(ChooseCloud(), Folders, pack, options.Reset, options.Verbose)).GetAwaiter().GetResult();
            }
            // A stop requested while the cloud was starting ends the run with 0 before the engine
            // boots.
            return Stopping ? 0 : RunEngine(pack);
        }
        finally
        {
            // Task.Run keeps the awaits off the calling thread's context, which is blocked here
            // until disposal ends.
            if (cloud != null) Task.Run(() => cloud.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            logFile?.Dispose();
            folderLock?.Dispose();
        }
    }

    /// <summary>A UI without its text is no UI: without a usable font the run stops before it draws.</summary>
    private static void LoadFonts()
    {
        try
        {
            _ = Kestrova.Engine.Text.Font.Default;
            _ = Kestrova.Engine.Text.Font.DefaultBold;
        }
        catch (Exception ex) when (ex is FileNotFoundException or InvalidDataException)
        {
            throw new UserError(ex.Message);
        }
    }

    private int RunEngine(DemoPack? pack)
    {
        EngineRuntime.Boot();
        try
        {
            Engine.Files.PicturesFolder.Use(PicturesLocation.Resolve(options.PicturesDirectory, Environment.GetEnvironmentVariable));
            SceneCatalog.RegisterAll(pack);
            SceneManager.LoadScene(SceneCatalog.FirstScene(options));
            if (options.Host == "stdio" || options.Driver == "stdio")
                pump = new ChannelPump(Console.In, Console.Out, new ChannelHooks
                {
                    Screenshot = TakeScreenshot,
                    Quit = () => quitRequested = true,
                    SignIn = SignIn,
                    Resize = options.Headless ? null : new WindowResize((width, height) => window?.Resize(width, height), () => window?.WindowSize ?? (0, 0)),
                });
            // With an outside host on the channel the demo host stays out of the way.
            if (!options.Showcase && !options.Preview) Scenes.ScenePillars.Install();
            // Stays null in a showcase, with a named host, or when the first scene is not the main
            // one. Driver "stdio" alone opens the channel but leaves Host null, so the overlay can
            // still appear.
            DemoHost.DemoHostOverlay? overlay = null;
            if (options.Host == null && cloud != null && pack != null && SceneManager.ActiveSceneName == MainSceneBuilder.SceneName)
                overlay = DemoHost.DemoHostOverlay.Install(cloud, pack.Accounts(), pack.Worlds(), options.SafeArea);
            if (options.SafeArea is { } insets) DemoHost.SafeAreaFrame.Install(insets);
            if (options.Host == null && !options.Showcase && !options.Preview)
            {
                var fade = DemoHost.SceneFade.Install();
                if (overlay != null)
                {
                    overlay.SteppingAside += fade.Cover;
                    overlay.SteppedBack += fade.Uncover;
                }
            }
            return RunHost();
        }
        finally
        {
            // The pump goes first, since its hooks act on a running engine.
            pump?.Dispose();
            EngineRuntime.Shutdown();
        }
    }

    /// <summary>
    /// The match is exact: any text other than "hosted" is passed on as the URL.
    /// </summary>
    private CloudChoice ChooseCloud() => options.Cloud switch
    {
        null => new CloudChoice(CloudKind.Embedded),
        "hosted" => new CloudChoice(CloudKind.Hosted, ApiKey: Environment.GetEnvironmentVariable("KESTROVA_API_KEY") ?? ""),
        var url => new CloudChoice(CloudKind.Url, url),
    };

    /// <summary>
    /// Until RunHost swaps in the host's own method, a request that comes early gets this error.
    /// </summary>
    private Action<string> screenshot = _ => throw new ChannelException("no frame to capture yet");
    private WindowAppHost? window;

    private void TakeScreenshot(string path)
    {
        try
        {
            screenshot(path);
        }
        catch (ArgumentException ex)
        {
            throw new ChannelException(ex.Message);
        }
    }

    /// <summary>
    /// Returns null on success and otherwise the reason as text, so expected refusals do not reach
    /// the caller as exceptions.
    /// </summary>
    private async Task<string?> SignIn(JsonObject auth)
    {
        if (cloud == null) return "this run has no cloud";
        try
        {
            // A non-empty refresh token wins over an email and password sent with it; an empty one
            // falls through to them. A field that is not a string makes GetValue throw
            // InvalidOperationException, which also ends as a refusal.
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

    private int RunHost()
    {
        // The showcase and the preview are laid out for one shape only: their window letterboxes it.
        using AppHost host = options.Headless
            ? new HeadlessHost(options.Width, options.Height)
            : new WindowAppHost(options.Width, options.Height, followShape: !options.Showcase && !options.Preview);
        screenshot = host.Screenshot;
        // Null in a headless run, which is why the hooks use window with a null check.
        window = host as WindowAppHost;
        // Stopping and Settled are passed as functions so that the host sees their current values.
        // Outside the preview Settled is true from the start.
        return host.Run(new HostRun
        {
            Pump = pump,
            SteppedClock = options.SteppedClock,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Stopping = () => Stopping,
            Settled = () => !options.Preview || PreviewScene.Settled,
        });
    }
}
