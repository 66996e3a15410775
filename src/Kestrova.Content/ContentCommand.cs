/*
 * Turns command-line arguments into one call of a pack generator and an exit code. Run answers
 * help requests first, then has ParseOptions split the remaining arguments into a name-to-value
 * map, builds the PackOptions from it and picks the generator by the first argument. Bad input at
 * any of these steps is thrown as UsageException and caught in Run, which prints it with the usage
 * text; other exceptions, such as a failed file write, pass through to the caller.
 */
namespace Kestrova.Content;

/// <summary>The command line: "generate" makes the demo pack, "generate-large" a pack of any size for benchmarks.</summary>
public static class ContentCommand
{
    public const string Usage = """
        Kestrova content pack generator

        Usage:
          Kestrova.Content generate --out DIR [--password TEXT] [--admin-token TEXT] [--no-preview]
              Makes the demo pack in DIR: seed.json, documents/, blobs/ (asset catalogue and bundles,
              avatar photos), avatar/ (skeleton, atlas, scene configuration) and preview-grid.png.
              The same options give the same bytes on every run.
          Kestrova.Content generate-large --items N --copies M --out DIR [--users U] [--password TEXT]
              Makes a benchmark pack: N catalogue items and, per user, M owned copies (documents only;
              the items share the demo pack's pictures).
          Kestrova.Content --help
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // No arguments still prints the usage but returns 1, so a script that forgot the command
        // sees a failure; help that was asked for returns 0.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            stdout.WriteLine(Usage);
            return args.Length == 0 ? 1 : 0;
        }
        try
        {
            var options = ParseOptions(args.Skip(1).ToArray());
            if (options.ContainsKey("help")) { stdout.WriteLine(Usage); return 0; }
            // Checked before the command name, so an unknown command without --out is reported as
            // the missing option.
            var outDir = options.GetValueOrDefault("out") ?? throw new UsageException("--out DIR is required");
            var pack = new PackOptions
            {
                DefaultPassword = options.GetValueOrDefault("password") ?? "kestrova-demo",
                AdminToken = options.GetValueOrDefault("admin-token"),
                WritePreview = !options.ContainsKey("no-preview"),
            };
            switch (args[0])
            {
                case "generate":
                    DemoPackGenerator.Generate(outDir, pack);
                    stdout.WriteLine($"demo pack written to {Path.GetFullPath(outDir)}");
                    return 0;
                case "generate-large":
                    var items = Count(options, "items", required: true);
                    var copies = Count(options, "copies", required: true);
                    // Only a missing --users falls back to 10; --users 0 is accepted and makes a
                    // pack with no users.
                    var users = options.ContainsKey("users") ? Count(options, "users", required: true) : 10;
                    Large.LargePackGenerator.Generate(outDir, new Large.LargePackOptions(items, copies, users, pack));
                    stdout.WriteLine($"large pack ({items} items, {copies} copies per user, {users} users) written to {Path.GetFullPath(outDir)}");
                    return 0;
                default:
                    throw new UsageException($"unknown command '{args[0]}'");
            }
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            stderr.WriteLine(Usage);
            return 2;
        }
    }

    private static Dictionary<string, string?> ParseOptions(string[] args)
    {
        // Names that take no value. They are stored with null, which is why Run tests them with
        // ContainsKey. A new flag has to be added here, or the parser takes the next argument as
        // its value.
        var flags = new HashSet<string> { "no-preview", "help" };
        var result = new Dictionary<string, string?>();
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument '{args[i]}'");
            var name = args[i][2..];
            if (flags.Contains(name)) { result[name] = null; continue; }
            if (i + 1 >= args.Length) throw new UsageException($"--{name} needs a value");
            // Steps past the value so that the loop does not read it as an option; a repeated
            // option keeps its last value.
            result[name] = args[++i];
        }
        return result;
    }

    private static int Count(Dictionary<string, string?> options, string name, bool required)
    {
        if (!options.TryGetValue(name, out var text) || text is null)
            return required ? throw new UsageException($"--{name} N is required") : 0;
        // Zero passes; -1, 2.5 or a number above int.MaxValue ends as a usage error.
        return int.TryParse(text, out var n) && n >= 0 ? n : throw new UsageException($"--{name} must be a whole number, got '{text}'");
    }

    private sealed class UsageException(string message) : Exception(message);
}
