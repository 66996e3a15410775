using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Documents;

/// <summary>The transaction a read names: an open one of the caller's ("transaction") or one it begins ("newTransaction").</summary>
internal static class TransactionOptions
{
    public static (OpenTransaction? Tx, string? NewId) OpenOrJoin(Transactions transactions, JsonFields body, Caller caller)
    {
        if (body.String("transaction") is string id) return (transactions.Get(id, caller), null);
        if (body.Object("newTransaction", "readOnly", "readWrite") is JsonFields options)
        {
            var created = transactions.Begin(caller, ReadOnly(options));
            return (transactions.Get(created, caller), created);
        }
        return (null, null);
    }

    /// <summary>Whether the options ask for a read-only transaction (reads at a past time are not served).</summary>
    public static bool ReadOnly(JsonFields? options)
    {
        if (options is null) return false;
        if (options.Object("readOnly", "readTime") is JsonFields ro)
        {
            if (ro.Has("readTime")) throw ApiException.BadRequest("Reads at a past readTime are not supported.");
            return true;
        }
        options.Object("readWrite", "retryTransaction");
        return false;
    }
}
