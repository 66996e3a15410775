using System.Security.Cryptography;
using System.Text;
using Kestrova.LocalCloud.Store;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Auth;

/// <summary>
/// The operator's bearer token. Only its hash is in the database; it comes from the seed or is made at
/// first start and never changes after, so it is read once and compared in memory on every request.
/// </summary>
internal sealed class AdminToken(Database db)
{
    public const string MetaKey = "admin_token_sha256";
    private byte[]? stored;

    public static void Store(SqliteConnection c, SqliteTransaction tx, string token) => Database.SetMeta(c, tx, MetaKey, Hash(token));

    public bool Matches(string token)
    {
        stored ??= db.Read((c, tx) => Database.GetMeta(c, tx, MetaKey)) is string hash ? Encoding.ASCII.GetBytes(hash) : null;
        return stored is not null && CryptographicOperations.FixedTimeEquals(stored, Encoding.ASCII.GetBytes(Hash(token)));
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
