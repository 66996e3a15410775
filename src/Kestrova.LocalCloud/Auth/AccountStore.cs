using System.Security.Cryptography;
using System.Text;
using Kestrova.LocalCloud.Store;
using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Auth;

internal sealed record Account(string Uid, string Email, string DisplayName, string PasswordHash, long CreatedMs, long LastLoginMs,
    long PasswordUpdatedMs, bool Disabled);

/// <summary>Sign-in accounts and refresh tokens; passwords and refresh tokens are kept only as hashes.</summary>
internal sealed class AccountStore(Database db, TimeProvider clock)
{
    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static void Create(SqliteConnection c, SqliteTransaction tx, string uid, string email, string displayName, string password, long nowMs)
    {
        using var cmd = Database.Command(c, tx,
            "INSERT INTO accounts(uid, email, display_name, password_hash, created_ms, last_login_ms, password_updated_ms) VALUES($u, $e, $d, $h, $t, 0, $t)",
            ("$u", uid), ("$e", email), ("$d", displayName), ("$h", PasswordHasher.Hash(password)), ("$t", nowMs));
        cmd.ExecuteNonQuery();
    }

    public Account? FindByEmail(string email) => One("SELECT * FROM accounts WHERE email=$v", email);

    public Account? Get(string uid) => One("SELECT * FROM accounts WHERE uid=$v", uid);

    public Task RecordLoginAsync(string uid) => db.WriteAsync((c, tx) =>
    {
        using var cmd = Database.Command(c, tx, "UPDATE accounts SET last_login_ms=$t WHERE uid=$u", ("$t", NowMs), ("$u", uid));
        return cmd.ExecuteNonQuery();
    });

    public async Task<string> IssueRefreshTokenAsync(string uid)
    {
        var token = Base64Url.Encode(RandomNumberGenerator.GetBytes(32));
        await db.WriteAsync((c, tx) =>
        {
            using var cmd = Database.Command(c, tx, "INSERT INTO refresh_tokens(token_hash, uid, created_ms) VALUES($h, $u, $t)",
                ("$h", HashToken(token)), ("$u", uid), ("$t", NowMs));
            return cmd.ExecuteNonQuery();
        });
        return token;
    }

    public string? RedeemRefreshToken(string token) => db.Read((c, tx) =>
        Database.Scalar(c, "SELECT uid FROM refresh_tokens WHERE token_hash=$h", tx, ("$h", HashToken(token))) as string);

    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private Account? One(string sql, string arg) => db.Read((c, tx) =>
    {
        using var cmd = Database.Command(c, tx, sql, ("$v", arg));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new Account(r.GetString(r.GetOrdinal("uid")), r.GetString(r.GetOrdinal("email")), r.GetString(r.GetOrdinal("display_name")),
            r.GetString(r.GetOrdinal("password_hash")), r.GetInt64(r.GetOrdinal("created_ms")), r.GetInt64(r.GetOrdinal("last_login_ms")),
            r.GetInt64(r.GetOrdinal("password_updated_ms")), r.GetInt64(r.GetOrdinal("disabled")) != 0);
    });
}
