using Kestrova.Desktop.Hosting;
using Kestrova.Engine;

namespace Kestrova.Desktop;

/// <summary>Boots the engine, registers the scenes and runs them in the chosen host.</summary>
public sealed class App(ProgramOptions options)
{
    public int Run()
    {
        EngineRuntime.Boot();
        try
        {
            SceneCatalog.RegisterAll();
            SceneManager.LoadScene(SceneCatalog.FirstScene(options));
            return options.Headless ? RunHeadless() : RunWindow();
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    private int RunHeadless()
    {
        using var host = new HeadlessHost(options.Width, options.Height);
        host.RunFrames(options.Frames ?? 1);
        if (options.ScreenshotPath != null) host.Screenshot(options.ScreenshotPath);
        return 0;
    }

    private int RunWindow()
    {
        using var host = new WindowAppHost(options.Width, options.Height);
        return host.Run(options.Frames, options.ScreenshotPath);
    }
}
