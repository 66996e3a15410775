/*
 * Opens the cloud's SQLite file directly, without going through the server, either to list both
 * index tables as sorted text or to run a given statement on it.
 */
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>The rows of a cloud's index tables, read from its database file beside the running server.</summary>
internal static class IndexRows
{
    public static List<string> Read(string dataDirectory)
    {
        var rows = new List<string>();
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dataDirectory, "cloud.db")};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The literal first column tells the two tables' rows apart, and sorting by all five
            // columns makes the list independent of insertion order, so two reads can be compared.
            cmd.CommandText = "SELECT 'idx', parent, field, key, path FROM idx UNION ALL SELECT 'cidx', parent, ix, key, path FROM cidx ORDER BY 1, 2, 3, 4, 5";
            using var r = cmd.ExecuteReader();
            while (r.Read()) rows.Add(string.Join(" | ",
                Enumerable.Range(0, 5).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }

    public static void Exec(string dataDirectory, string sql)
    {
        // Without a Mode the connection is writable and creates a missing cloud.db, whereas the
        // read-only one in Read fails; with pooling off, disposing it releases the file.
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDirectory, "cloud.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
