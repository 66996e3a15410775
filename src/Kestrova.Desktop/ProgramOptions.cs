using System.Globalization;

namespace Kestrova.Desktop;

/// <summary>The command line of the program. Unknown flags are an error, never silently ignored.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Showcase { get; init; }
    public bool Preview { get; init; }
    public bool Help { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    public const string Usage = """
        Kestrova Avatar — dress a 2D avatar, buy items with stars, browse a world's dressing room.

        usage: ./run.sh [options]

          --headless            run without a window (software renderer)
          --frames N            run N frames, then exit 0
          --screenshot PATH     write the last frame to PATH as PNG (with --frames)
          --showcase            open the UI toolkit showcase instead of the module
          --preview             show the avatar cycling through random outfits
          --size WxH            logical screen size in pixels (default 540x960)
          --help                show this text
        """;

    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var n = Next();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw new ArgumentException($"--frames wants a positive whole number, not \"{n}\"");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot": o = o with { ScreenshotPath = Next() }; break;
                case "--showcase": o = o with { Showcase = true }; break;
                case "--preview": o = o with { Preview = true }; break;
                case "--size":
                    var s = Next().Split('x');
                    if (s.Length != 2 || !int.TryParse(s[0], out var w) || !int.TryParse(s[1], out var h) || w < 16 || h < 16 || w > 4096 || h > 4096)
                        throw new ArgumentException("--size wants WIDTHxHEIGHT between 16 and 4096, e.g. 540x960");
                    o = o with { Width = w, Height = h };
                    break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new ArgumentException($"unknown option \"{args[i]}\" (see --help)");
            }
        }
        if (o.ScreenshotPath != null && o.Frames == null)
            throw new ArgumentException("--screenshot needs --frames N to know which frame to write");
        return o;
    }
}
