using Microsoft.Data.Sqlite;

namespace Kestrova.Desktop.Cloud;

/// <summary>
/// Looks at the embedded cloud's database before the server opens it, so that a damaged file is one line
/// with its remedy instead of a database error from deep inside the server.
/// </summary>
public static class CloudDatabaseCheck
{
    public const string FileName = "cloud.db";

    public static void ThrowIfDamaged(string cloudFolder)
    {
        var file = Path.Combine(cloudFolder, FileName);
        if (!File.Exists(file)) return;
        string? verdict;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check;";
            verdict = cmd.ExecuteScalar() as string;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SQLiteNotADatabase or SQLiteCorrupt)
        {
            verdict = ex.Message;
        }
        if (verdict != "ok") throw new UserError($"{file} is damaged: start with --reset to rebuild it from the demo seed");
    }

    private const int SQLiteCorrupt = 11;
    private const int SQLiteNotADatabase = 26;
}
