/*
 * Reads the settings of the functions service into one immutable record, in a single pass over the
 * arguments. Parse converts ports, addresses and URLs as it meets them, and checks what is
 * required, and which options exclude each other, only after the loop, so options may come in any
 * order. Every refusal is a FormatException with a message for the user. Project and Bucket stay
 * null when left out, whereas Bind already has its default.
 */
using System.Globalization;
using System.Net;

namespace Kestrova.LocalCloud.Cli;

/// <summary>The command line of the functions service: the same program with <c>--functions-only</c>.</summary>
internal sealed record FunctionsCommandLine(int Port, IPAddress Bind, Uri Documents, Uri Storage, Uri Auth, string? ServiceTokenFile,
    string? ServiceAccountFile, string? Project, string? Bucket)
{
    public const string Flag = "--functions-only";

    /// <summary>
    /// Documents and Parse agree only by hand: a new option needs a line here and a case there.
    /// </summary>
    public const string Usage = """
        Kestrova functions service: the callable functions of the local cloud (avatar_equip, judge_text, time_out,
        getServerTimestamp) without a store of its own; any number may run side by side in front of one store.

        usage: dotnet run --project src/Kestrova.LocalCloud -- --functions-only --port N --documents URL --storage URL
                 --auth URL (--service-token-file FILE | --service-account FILE) [options]

          --port N                  port (0 picks a free one); prints "listening on http://127.0.0.1:N" when ready
          --bind ADDRESS            address to listen on (default 127.0.0.1; 0.0.0.0 in a container)
          --documents URL           the documents store: a local cloud's http://127.0.0.1:N, or the hosted store
          --storage URL             the storage the photos are in; a photo's download URL must name this origin
          --auth URL                the sign-in side: ID tokens are checked with the JWK set it publishes at
                                    /service_accounts/v1/jwk/securetoken@system.gserviceaccount.com
          --service-token-file FILE a file holding the service's bearer token at the store (a local cloud's admin token)
          --service-account FILE    a service-account key file (JSON), traded for access tokens at its token_uri
          --project ID              project id (default kestrova-demo)
          --bucket NAME             storage bucket (default kestrova-demo.appspot.com)
        """;

    /// <summary>
    /// A returned record has a port from 0 to 65535, three http or https addresses and exactly one
    /// of the two credential files. The files are neither opened nor checked for existence here.
    /// </summary>
    public static FunctionsCommandLine Parse(string[] args)
    {
        // Stays -1 until --port is read, which sets 0 or more, so the check after the loop can
        // tell a missing port from port 0.
        int port = -1;
        IPAddress bind = IPAddress.Loopback;
        Uri? documents = null, storage = null, auth = null;
        string? tokenFile = null, accountFile = null, project = null, bucket = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Steps i onto the following argument and returns it; with none left, i is unchanged
            // and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
            Uri Url()
            {
                // Taken before Next moves i; afterwards args[i] would be the address, and the
                // message would name that instead of the option.
                var name = args[i];
                var text = Next();
                // The "or" joins the two patterns, so both schemes are compared with u.Scheme, and
                // only once TryCreate has succeeded.
                return Uri.TryCreate(text, UriKind.Absolute, out var u) && u.Scheme is "http" or "https"
                    ? u
                    : throw new FormatException($"{name}: \"{text}\" is not an http or https address.");
            }
            switch (args[i])
            {
                // The flag that selects this mode may still be among the arguments, at any
                // position; without this case it would be refused as unknown.
                case Flag: break;
                case "--port":
                    var text = Next();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        throw new FormatException($"--port: \"{text}\" is not a port number.");
                    break;
                case "--bind":
                    var address = Next();
                    // Only literal IP addresses parse, so a host name such as "localhost" is
                    // refused. A failed parse sets bind to null, but the throw keeps that null
                    // from reaching the record.
                    if (!IPAddress.TryParse(address, out bind!)) throw new FormatException($"--bind: \"{address}\" is not an IP address.");
                    break;
                case "--documents": documents = Url(); break;
                case "--storage": storage = Url(); break;
                case "--auth": auth = Url(); break;
                case "--service-token-file": tokenFile = Next(); break;
                case "--service-account": accountFile = Next(); break;
                case "--project": project = Next(); break;
                case "--bucket": bucket = Next(); break;
                default: throw new FormatException($"Unknown argument \"{args[i]}\".");
            }
        }
        if (port < 0) throw new FormatException("--port is required.");
        if (documents is null || storage is null || auth is null) throw new FormatException("--documents, --storage and --auth are required.");
        // The two null tests are equal when neither file is given (true, true) and when both are
        // (false, false), so one comparison refuses both cases.
        if ((tokenFile is null) == (accountFile is null)) throw new FormatException("Give one of --service-token-file and --service-account.");
        return new FunctionsCommandLine(port, bind, documents, storage, auth, tokenFile, accountFile, project, bucket);
    }
}
