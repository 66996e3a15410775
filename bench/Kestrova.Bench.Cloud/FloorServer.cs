using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrova.Bench.Cloud;

/// <summary>
/// The floor of a query over loopback HTTP: a bare ASP.NET Core endpoint that reads the request, runs on
/// the server's own database file the SQL the server runs for the two-equality query (its composite index
/// joined to the documents), reads every row, and writes the bytes the server answered for that query.
/// Whatever the server spends beyond this is its own work: parsing, rules, conversion.
/// </summary>
internal sealed class FloorServer : IAsyncDisposable
{
    private const string Sql = "SELECT docs.path, docs.fields, docs.create_us, docs.update_us FROM cidx JOIN docs ON docs.path=cidx.path " +
                               "WHERE cidx.ix=$ix AND cidx.parent=$p AND cidx.key=$k ORDER BY cidx.path";

    private readonly WebApplication app;
    private readonly ConcurrentDictionary<(int, string), byte[]> replies = new();

    private FloorServer(WebApplication app) => this.app = app;

    public string BaseUrl { get; private set; } = "";

    public static async Task<FloorServer> StartAsync(string databaseFile)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = databaseFile, Mode = SqliteOpenMode.ReadOnly, Pooling = true }.ToString();
        long index;
        using (var c = new SqliteConnection(connectionString))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id FROM composite_indexes WHERE coll='bench_items'";
            index = (long)cmd.ExecuteScalar()!;
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => { k.Listen(IPAddress.Loopback, 0); k.AddServerHeader = false; });
        var app = builder.Build();
        var floor = new FloorServer(app);
        app.Run(async ctx =>
        {
            using (var body = new MemoryStream()) await ctx.Request.Body.CopyToAsync(body);
            var a = int.Parse(ctx.Request.Query["a"]!, System.Globalization.CultureInfo.InvariantCulture);
            var b = ctx.Request.Query["b"].ToString();
            using (var c = new SqliteConnection(connectionString))
            {
                c.Open();
                using var tx = c.BeginTransaction(deferred: true);
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = Sql;
                cmd.Parameters.AddWithValue("$ix", index);
                cmd.Parameters.AddWithValue("$p", "bench_items");
                cmd.Parameters.AddWithValue("$k", Key(a, b));
                using var r = cmd.ExecuteReader();
                while (r.Read()) { _ = r.GetString(0); _ = r.GetFieldValue<byte[]>(1); _ = r.GetInt64(2); _ = r.GetInt64(3); }
            }
            var reply = floor.replies[(a, b)];
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.Body.WriteAsync(reply);
        });
        await app.StartAsync();
        floor.BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return floor;
    }

    /// <summary>The bytes the endpoint answers for the query a = <paramref name="a"/> and b = <paramref name="b"/>.</summary>
    public void Answer(int a, string b, byte[] reply) => replies[(a, b)] = reply;

    /// <summary>The composite key the server stores for an integer a and a text b (each field's key, prefixed by its length).</summary>
    private static string Key(int a, string b)
    {
        var ka = "2" + a.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var kb = "4" + b;
        return $"{ka.Length}:{ka}{kb.Length}:{kb}";
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
