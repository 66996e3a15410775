namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>
/// Functions services as child processes in front of one store, as an operator runs them: each the local cloud's
/// program with <c>--functions-only</c>, on a free port. One can be killed (SIGKILL: no shutdown code runs) and
/// started again, on a new port; the buyers read the addresses as they are at each try.
/// </summary>
public sealed class FunctionsFleet : IDisposable
{
    private readonly string[] args;
    private readonly ChildServer?[] services;
    private readonly string? program;

    private FunctionsFleet(string[] args, int count, string? program)
    {
        this.args = args;
        this.program = program;
        services = new ChildServer?[count];
    }

    public int Count => services.Length;

    /// <summary>How many services were killed so far.</summary>
    public int Kills { get; private set; }

    /// <summary>The address of service <paramref name="i"/> as it is now; a killed one's stays until it is started again (calls to it fail).</summary>
    public string Url(int i) => Volatile.Read(ref services[i])?.BaseUrl ?? throw new InvalidOperationException($"Service {i} never started.");

    /// <param name="storeUrl">the local cloud that is the store, the storage and the sign-in side</param>
    /// <param name="serviceTokenFile">a file holding the store's admin token</param>
    /// <param name="program">the local cloud's program; the one beside the running assembly when null</param>
    public static async Task<FunctionsFleet> StartAsync(int count, string storeUrl, string serviceTokenFile, string? program = null)
    {
        var fleet = new FunctionsFleet(["--functions-only", "--port", "0", "--documents", storeUrl, "--storage", storeUrl, "--auth", storeUrl,
            "--service-token-file", serviceTokenFile], count, program);
        try
        {
            await Task.WhenAll(Enumerable.Range(0, count).Select(fleet.StartAsync));
        }
        catch
        {
            fleet.Dispose();
            throw;
        }
        return fleet;
    }

    /// <summary>
    /// Kills service <paramref name="i"/> hard: its calls in flight fail as a crash makes them fail, and calls to it are
    /// refused until it is started again.
    /// </summary>
    public void Kill(int i)
    {
        Volatile.Read(ref services[i])?.KillHard();
        Kills++;
    }

    /// <summary>Starts service <paramref name="i"/> again, on a new port.</summary>
    public async Task RestartAsync(int i)
    {
        var old = Volatile.Read(ref services[i]);
        await StartAsync(i);
        old?.Dispose();
    }

    private async Task StartAsync(int i) => Volatile.Write(ref services[i], await ChildServer.StartAsync(args, patienceSeconds: 120, program: program));

    public void Dispose()
    {
        foreach (var s in services) s?.Dispose();
    }
}
