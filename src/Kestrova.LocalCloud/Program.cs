/*
 * Runs one of two servers from the command line: the local cloud by default, or the functions
 * service alone when its flag is among the arguments. Each path parses its own options, turns them
 * into an options object and hands ServeAsync the delegates that start, name and stop its server.
 * The process then lives until a stop signal. Exit codes tell callers the outcome: 0 for help or a
 * normal stop, 1 for a failed start, 2 for bad options, 3 for a missing demo seed.
 */
using Kestrova.LocalCloud;
using Kestrova.LocalCloud.Cli;
using Kestrova.LocalCloud.FunctionsService;
using Kestrova.LocalCloud.Seed;

if (args.Contains(FunctionsCommandLine.Flag)) return await RunFunctionsServiceAsync(args);

CommandLine cmd;
try
{
    cmd = CommandLine.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
if (cmd.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var seed = cmd.Seed;
// Only the exact word "demo" is looked up; any other value, null included, reaches the options
// unchanged.
if (seed == "demo")
{
    seed = DemoSeed.Locate(out var explicitMissing);
    if (explicitMissing)
    {
        Console.Error.WriteLine($"demo seed not found: {DemoSeed.EnvironmentVariable} names no folder");
        return 3;
    }
    if (seed is null)
    {
        Console.Error.WriteLine(DemoSeed.NotFoundMessage);
        return 3;
    }
    Console.Error.WriteLine("demo seed: " + seed);
}

var options = new LocalCloudOptions
{
    Port = cmd.Port,
    DataDirectory = cmd.Data!,
    SeedDirectory = seed,
    Log = line => Console.Error.WriteLine(line),
    CrashReported = report => Console.WriteLine(LocalCloudServer.Describe(report)),
};
// Assigned only when given, so that an omitted option leaves the value LocalCloudOptions starts
// with instead of overwriting it with null.
if (cmd.Project is not null) options.ProjectId = cmd.Project;
if (cmd.Bucket is not null) options.Bucket = cmd.Bucket;
if (cmd.ApiKey is not null) options.ApiKey = cmd.ApiKey;
options.FunctionsUrl = cmd.Functions;

return await ServeAsync(() => LocalCloudServer.StartAsync(options), s => s.BaseUrl, s => s.StopAsync());

static async Task<int> RunFunctionsServiceAsync(string[] args)
{
    // Checked before parsing, so help is shown even beside options the parser would reject.
    if (args.Contains("--help") || args.Contains("-h"))
    {
        Console.WriteLine(FunctionsCommandLine.Usage);
        return 0;
    }
    FunctionsCommandLine cmd;
    string? token = null;
    try
    {
        cmd = FunctionsCommandLine.Parse(args);
        if (cmd.ServiceTokenFile is { } file) token = File.ReadAllText(file).Trim();
        // Without the option the token stays null and passes; a file of only whitespace trims to
        // length 0 and ends with exit code 2.
        if (token is { Length: 0 }) throw new FormatException("--service-token-file: the file is empty.");
    }
    catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("Run with --functions-only --help for the options.");
        return 2;
    }
    var options = new FunctionsServiceOptions
    {
        Port = cmd.Port,
        BindAddress = cmd.Bind,
        DocumentsUrl = cmd.Documents,
        StorageUrl = cmd.Storage,
        AuthUrl = cmd.Auth,
        ServiceToken = token,
        ServiceAccountKeyFile = cmd.ServiceAccountFile,
        Log = line => Console.Error.WriteLine(line),
    };
    if (cmd.Project is not null) options.ProjectId = cmd.Project;
    if (cmd.Bucket is not null) options.Bucket = cmd.Bucket;
    return await ServeAsync(() => FunctionsServer.StartAsync(options), s => s.BaseUrl, s => s.StopAsync());
}

/// <summary>Starts a server, says where it listens and keeps it until Ctrl+C or SIGTERM; 1 when it cannot start.</summary>
static async Task<int> ServeAsync<TServer>(Func<Task<TServer>> start, Func<TServer, string> url, Func<TServer, Task> stop)
{
    TServer server;
    try
    {
        server = await start();
    }
    catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("cannot start: " + e.Message);
        return 1;
    }
    Console.WriteLine($"listening on {url(server)}");
    await StoppedAsync();
    await stop(server);
    return 0;
}

/// <summary>Until Ctrl+C or SIGTERM.</summary>
static async Task StoppedAsync()
{
    var stop = new TaskCompletionSource();
    // Cancelling the default action keeps the process alive so ServeAsync can still stop the
    // server. TrySetResult tolerates a second signal, where SetResult would throw.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
    using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, s =>
    {
        s.Cancel = true;
        stop.TrySetResult();
    });
    await stop.Task;
}
