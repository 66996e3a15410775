/*
 * Turns the argument list into one immutable record that other code reads, such as
 * SceneCatalog.FirstScene, which picks the opening scene from it. Parse walks the arguments once
 * from left to right, replacing the record with a changed copy for each flag, and hands two of the
 * trickier values to CloudArgument and SafeAreaArgument. Rules that involve two flags are checked
 * after the walk. Input that Parse itself turns down ends in an ArgumentException whose message
 * tells the user what was wanted.
 */
using System.Globalization;

namespace Kestrova.Desktop;

/// <summary>The command line of the program. Unknown flags are an error, never silently ignored.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Wins over Preview when both are set, because SceneCatalog.FirstScene tests it first.
    /// </summary>
    public bool Showcase { get; init; }
    public bool Preview { get; init; }
    public bool Help { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>"stdio": an outside process is the host and speaks the channel on standard input/output.</summary>
    public string? Host { get; init; }

    /// <summary>"stdio": the driver channel on standard input/output while the demo host plays the host.</summary>
    public string? Driver { get; init; }

    /// <summary>Stepped: frames advance only while a channel command asks for them (repeatable runs).</summary>
    public bool SteppedClock { get; init; }

    /// <summary>
    /// Stays null without --data; the default folders named in Usage are not filled in here.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where the photo booth keeps pictures (default: PicturesLocation).</summary>
    public string? PicturesDirectory { get; init; }
    public bool Reset { get; init; }

    /// <summary>Another local cloud ("http://127.0.0.1:PORT") or "hosted" for the project of the settings.</summary>
    public string? Cloud { get; init; }

    /// <summary>Every cloud request and the traces of unexpected errors on standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>The insets a phone would report, as ratios of the screen height (top, bottom); none by default.</summary>
    public (float Top, float Bottom)? SafeArea { get; init; }

    /// <summary>
    /// Plain text that Parse does not consult, so a flag added to the switch has to be described
    /// here by hand as well.
    /// </summary>
    public const string Usage = """
        Kestrova Avatar — dress a 2D avatar, buy items with stars, browse a world's dressing room.

        usage: ./run.sh [options]

          --headless            run without a window (software renderer)
          --frames N            run N frames, then exit 0
          --screenshot PATH     write the last frame to PATH, .png or .jpg (with --frames)
          --showcase            open the UI toolkit showcase instead of the module
          --preview             show the avatar cycling through random outfits
          --size WxH            screen size in pixels (default 540x960); a window opens at it and takes its shape when resized
          --host stdio          an outside process is the host: JSON lines on standard input/output
          --driver stdio        the driver channel on standard input/output, with the demo host in place
          --clock stepped       with --host or --driver: frames run only when a channel command asks for them
          --data DIR            data folder (default $KESTROVA_DATA or ~/.local/share/kestrova)
          --pictures DIR        where the photo booth keeps pictures (default $XDG_PICTURES_DIR/Kestrova or ~/Pictures/Kestrova)
          --reset               start the local cloud again from the demo seed
          --cloud URL|hosted    use another local cloud, or the hosted project of the settings
          --safe-area TOP,BOTTOM  the demo host reports a notch and a home bar, as ratios of the height
          --verbose             log every cloud request, and the details of unexpected errors
          --help                show this text
        """;

    /// <summary>
    /// Flags must match exactly, including case, and a value is a separate argument: "--frames 10"
    /// works, while "--frames=10" is reported as unknown. A flag given twice keeps its last value,
    /// since each copy overwrites the one before. An empty list yields the defaults.
    /// </summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Moves the loop index onto the value, so the loop's own increment then steps past it:
            // with --frames at index 0 and 10 at index 1, parsing resumes at index 2. On failure
            // the index has not moved, so the message still names the flag.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as does a
                // number too big for an int; the extra test turns away 0.
                case "--frames":
                    var n = Next();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw new ArgumentException($"--frames wants a positive whole number, not \"{n}\"");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    var shot = Next();
                    Hosting.FrameCapture.Check(shot);
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--showcase": o = o with { Showcase = true }; break;
                case "--preview": o = o with { Preview = true }; break;
                case "--size":
                    // The split is on a lower-case x: "540x960" gives 540 and 960, while "540X960"
                    // stays one part and "540x" leaves an empty height, and both are refused. The
                    // limits 16 and 4096 are themselves accepted.
                    var s = Next().Split('x');
                    if (s.Length != 2 || !int.TryParse(s[0], out var w) || !int.TryParse(s[1], out var h) || w < 16 || h < 16 || w > 4096 || h > 4096)
                        throw new ArgumentException("--size wants WIDTHxHEIGHT between 16 and 4096, e.g. 540x960");
                    o = o with { Width = w, Height = h };
                    break;
                case "--host":
                    var host = Next();
                    if (host != "stdio") throw new ArgumentException($"--host knows only \"stdio\", not \"{host}\"");
                    o = o with { Host = host };
                    break;
                case "--driver":
                    var driver = Next();
                    if (driver != "stdio") throw new ArgumentException($"--driver knows only \"stdio\", not \"{driver}\"");
                    o = o with { Driver = driver };
                    break;
                case "--clock":
                    var clock = Next();
                    // "free" restores the default, so it can undo an earlier "stepped".
                    o = clock switch
                    {
                        "stepped" => o with { SteppedClock = true },
                        "free" => o with { SteppedClock = false },
                        _ => throw new ArgumentException($"--clock is \"stepped\" or \"free\", not \"{clock}\""),
                    };
                    break;
                case "--data": o = o with { DataDirectory = Next() }; break;
                case "--pictures":
                    var pictures = Next();
                    if (pictures.Length == 0 || pictures.Contains('\0')) throw new ArgumentException("--pictures wants a folder, e.g. ~/Pictures/Kestrova");
                    o = o with { PicturesDirectory = pictures };
                    break;
                case "--reset": o = o with { Reset = true }; break;
                case "--cloud": o = o with { Cloud = CloudArgument(Next()) }; break;
                case "--safe-area": o = o with { SafeArea = SafeAreaArgument(Next()) }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new ArgumentException($"unknown option \"{args[i]}\" (see --help)");
            }
        }
        // The paired checks wait until the whole list is read, so "--clock stepped --host stdio"
        // passes in either order.
        if (o.SteppedClock && o.Host == null && o.Driver == null)
            throw new ArgumentException("--clock stepped needs --host or --driver: only channel commands move that clock");
        if (o.Host != null && o.Driver != null)
            throw new ArgumentException("--host stdio already carries the driver commands; give one of --host and --driver");
        if (o.ScreenshotPath != null && o.Frames == null)
            throw new ArgumentException("--screenshot needs --frames N to know which frame to write");
        return o;
    }

    /// <summary>
    /// Returns the address without its trailing slash, so both spellings give the same string. Uri
    /// reports the path "/" even when none was typed, which is why one comparison covers both and a
    /// deeper path is refused, as are a query, a fragment and user info. "hosted" is compared first
    /// because it is not an absolute address and would fail the test.
    /// </summary>
    private static string CloudArgument(string value)
    {
        if (value == "hosted") return value;
        if (Uri.TryCreate(value, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" && u.Host.Length > 0
            && u.AbsolutePath == "/" && u.Query.Length == 0 && u.Fragment.Length == 0 && u.UserInfo.Length == 0)
            return value.TrimEnd('/');
        throw new ArgumentException($"--cloud wants \"hosted\" or the address of a local cloud like http://127.0.0.1:8080, not \"{value}\"");
    }

    /// <summary>
    /// The invariant culture keeps the dot as decimal mark whatever the system's language, which
    /// leaves the comma free as separator. "0.05,0.03" gives a top inset of 0.05, or 48 pixels on a
    /// screen 960 high. The bounds are inclusive, so two insets of 0.4 still leave a fifth of the
    /// height, and NaN is refused because its comparisons are false.
    /// </summary>
    private static (float, float) SafeAreaArgument(string value)
    {
        var parts = value.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var top)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var bottom)
            && top is >= 0 and <= 0.4f && bottom is >= 0 and <= 0.4f)
            return (top, bottom);
        throw new ArgumentException($"--safe-area wants TOP,BOTTOM as ratios of the screen height from 0 to 0.4, e.g. 0.05,0.03, not \"{value}\"");
    }
}
