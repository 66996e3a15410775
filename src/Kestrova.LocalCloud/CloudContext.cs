using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Crash;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Functions;
using Kestrova.LocalCloud.Storage;
using Kestrova.LocalCloud.Store;

namespace Kestrova.LocalCloud;

/// <summary>The parts of one running server, made once at start and shared by every endpoint.</summary>
internal sealed class CloudContext
{
    public required LocalCloudOptions Options { get; init; }
    public required TimeProvider Clock { get; init; }
    public required Action<string> Log { get; init; }
    public required Database Db { get; init; }
    public required DocumentStore Documents { get; init; }
    public required Transactions Transactions { get; init; }
    public required AccountStore Accounts { get; init; }
    public required IdTokens Tokens { get; init; }
    public required BearerAuth Auth { get; init; }
    public required ObjectStore Objects { get; init; }
    public required CrashStore Crashes { get; init; }

    public string ProjectId => Options.ProjectId;
    public string Bucket => Options.Bucket;
    public DocumentNames Names => Documents.Names;

    /// <summary>What the functions take of this server.</summary>
    public FunctionSettings Functions => functions ??= new(Names, Bucket, Clock, Log, Options.MaxRequestBytes);

    private FunctionSettings? functions;

    /// <summary>Whether anyone reads the log: a request's log line is not even made for nobody.</summary>
    public bool Logging => Options.Log is not null;
    public long NowMicros => (Clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;
}
