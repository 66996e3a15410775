/*
 * Keeps each crash report as one row, with its keys, log lines and exceptions packed into JSON
 * text columns. AddAsync inserts in a write transaction and builds the returned report from its
 * arguments and the new id; All rebuilds the reports from their rows in id order.
 */
using System.Text.Json;
using Kestrova.LocalCloud.Store;

namespace Kestrova.LocalCloud.Crash;

/// <summary>Crash reports, kept in the database so that they outlive the process that received them.</summary>
internal sealed class CrashStore(Database db)
{
    public async Task<CrashReport> AddAsync(long receivedMicros, string signedInUid, string userId, IReadOnlyDictionary<string, string> keys,
        IReadOnlyList<string> logs, IReadOnlyList<CrashException> exceptions)
    {
        var id = await db.WriteAsync((c, tx) =>
        {
            using var cmd = Database.Command(c, tx,
                "INSERT INTO crash_reports(received_us, auth_uid, user_id, custom_keys, logs, exceptions) VALUES($t, $a, $u, $k, $l, $e) RETURNING id",
                ("$t", receivedMicros), ("$a", signedInUid), ("$u", userId), ("$k", JsonSerializer.Serialize(keys)),
                ("$l", JsonSerializer.Serialize(logs)), ("$e", JsonSerializer.Serialize(exceptions)));
            // RETURNING makes the insert yield the new id as its single value, so no second query
            // is needed.
            return (long)cmd.ExecuteScalar()!;
        });
        return new CrashReport(id, FromMicros(receivedMicros), signedInUid, userId, keys, logs, exceptions);
    }

    public IReadOnlyList<CrashReport> All() => db.Read((c, tx) =>
    {
        using var cmd = Database.Command(c, tx, "SELECT id, received_us, auth_uid, user_id, custom_keys, logs, exceptions FROM crash_reports ORDER BY id");
        using var r = cmd.ExecuteReader();
        var list = new List<CrashReport>();
        while (r.Read())
        {
            // Columns are read by position, so this order must match the SELECT list. A stored
            // JSON null becomes an empty collection.
            list.Add(new CrashReport(r.GetInt64(0), FromMicros(r.GetInt64(1)), r.GetString(2), r.GetString(3),
                JsonSerializer.Deserialize<Dictionary<string, string>>(r.GetString(4)) ?? new(),
                JsonSerializer.Deserialize<List<string>>(r.GetString(5)) ?? [],
                JsonSerializer.Deserialize<List<CrashException>>(r.GetString(6)) ?? []));
        }
        return list;
    });

    /// <summary>
    /// A tick is 100 ns, hence ten per microsecond: 1,500,000 gives 1.5 seconds past the epoch.
    /// </summary>
    private static DateTimeOffset FromMicros(long micros) => DateTimeOffset.UnixEpoch.AddTicks(micros * 10);
}
