/*
 * Turns the argument array into one immutable record of settings for the stand-alone server. Parse
 * reads the arguments once from left to right, collects them in locals and builds the record only
 * after the required ones are checked. Bad input ends in a FormatException whose message names the
 * option or argument at fault. Options left out stay null, so whoever reads the record must supply
 * the defaults that Usage promises.
 */
using System.Globalization;

namespace Kestrova.LocalCloud.Cli;

/// <summary>The command line of the stand-alone server.</summary>
internal sealed record CommandLine(int Port, string? Data, string? Seed, string? Project, string? Bucket, string? ApiKey, Uri? Functions, bool Help)
{
    /// <summary>
    /// A raw string: the indentation of the closing quotes is cut from each line, so every text
    /// line must be indented at least that far or the code won't compile. The options listed here
    /// and the cases in Parse are separate and must be changed together.
    /// </summary>
    public const string Usage = """
        Kestrova local cloud: documents, storage, sign-in, callable functions and crash reports on one
        loopback port, over SQLite and a blob folder.

        usage: dotnet run --project src/Kestrova.LocalCloud -- --port N --data DIR [options]

          --port N          port on 127.0.0.1 (0 picks a free one); prints "listening on http://127.0.0.1:N" when ready
          --data DIR        data folder: database, blobs, ID-token signing key; created if missing
          --seed DIR|demo   seed folder loaded on first start only (when the database is new), see SEED.md;
                            "demo" loads the demo content pack from $KESTROVA_DEMO_SEED, demo-seed/ next to the
                            program, the pack the desktop program made (<its data folder>/pack) or DIR/demo-pack;
                            when there is none, the source tree's content generator makes DIR/demo-pack
          --project ID      project id (default kestrova-demo)
          --bucket NAME     storage bucket (default kestrova-demo.appspot.com)
          --api-key KEY     API key advertised to clients (?key=); any non-empty key is accepted
          --functions URL   hand the functions route to a functions service at URL (see --functions-only --help)
          --help            this text

        Endpoints, as the vendor's emulators lay them out (point client SDKs at http://127.0.0.1:N):
          documents  /v1/projects/{project}/databases/(default)/documents…   get, runQuery, batchGet, commit,
                                                                             beginTransaction, rollback
          storage    /v0/b/{bucket}/o…                                       upload, metadata, ?alt=media&token=, delete, list
          sign-in    /identitytoolkit.googleapis.com/v1/accounts:signInWithPassword, accounts:lookup
                     /securetoken.googleapis.com/v1/token                    refresh
          functions  /{project}/us-central1/apiTransparentProxy, /{project}/us-central1/getServerTimestamp
          crash      /crash/v1/projects/{project}/reports                    (reports are printed here too)
          admin      /admin/v1/grantStars   Authorization: Bearer <admin token>, {"userId": "...", "stars": N}

        Every documents, storage, functions and crash request needs "Authorization: Bearer <ID token>".
        The admin token is a setting of the seed (seed.json "adminToken"); without one, a random token is
        made at first start and written to DIR/admin-token. Access rules: ACCESS.md.
        Stop with Ctrl+C.
        """;

    /// <summary>
    /// When an option is repeated, its last value wins. With Help set, Port may be -1 and Data
    /// null, so test Help before using either; an unknown argument or a malformed value still
    /// throws, even next to --help.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        // -1 means "not given", since 0 is a valid port that asks for a free one.
        int port = -1;
        string? data = null, seed = null, project = null, bucket = null, apiKey = null;
        Uri? functions = null;
        var help = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then lands on the next option. On
            // failure i has not moved, so the message names the option. A value is taken as it
            // stands: "--data --seed" makes the data folder "--seed".
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--help" or "-h": help = true; break;
                case "--port":
                    var text = Next();
                    // NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail here and
                    // a negative port after the loop can only mean a missing one. 65535 passes,
                    // 65536 does not.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new FormatException($"--port: \"{text}\" is not a port number.");
                    break;
                case "--data": data = Next(); break;
                case "--seed": seed = Next(); break;
                case "--project": project = Next(); break;
                case "--bucket": bucket = Next(); break;
                case "--api-key": apiKey = Next(); break;
                case "--functions":
                    var url = Next();
                    // The scheme test is needed because other absolute addresses, such as file: or
                    // ftp: ones, also pass TryCreate.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out functions) || functions.Scheme is not ("http" or "https"))
                        throw new FormatException($"--functions: \"{url}\" is not an http or https address.");
                    break;
                default: throw new FormatException($"Unknown argument \"{args[i]}\".");
            }
        }
        if (!help && port < 0) throw new FormatException("--port is required.");
        // An empty --data counts as missing; the other text options pass an empty value through.
        if (!help && string.IsNullOrEmpty(data)) throw new FormatException("--data is required.");
        return new CommandLine(port, data, seed, project, bucket, apiKey, functions, help);
    }
}
