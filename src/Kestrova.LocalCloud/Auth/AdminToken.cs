using System.Security.Cryptography;
using System.Text;
using Kestrova.LocalCloud.Store;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Auth;

/// <summary>The operator's bearer token. Only its hash is in the database; it comes from the seed or is made at first start.</summary>
internal sealed class AdminToken(Database db)
{
    public const string MetaKey = "admin_token_sha256";

    public static void Store(SqliteConnection c, SqliteTransaction tx, string token) => Database.SetMeta(c, tx, MetaKey, Hash(token));

    public bool Matches(string token)
    {
        var stored = db.Read((c, tx) => Database.GetMeta(c, tx, MetaKey));
        return stored is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(token)));
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
