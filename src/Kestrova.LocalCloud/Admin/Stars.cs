using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Admin;

/// <summary>The operator's star grant: adds stars to the "stars" field of a user's record.</summary>
internal static class Stars
{
    public static Task<long> GrantAsync(DocumentStore store, string userId, long stars)
    {
        if (stars <= 0) throw ApiException.BadRequest("stars must be a positive number.");
        if (userId.Length == 0 || userId.Contains('/')) throw ApiException.BadRequest("userId is not a valid id.");
        return store.WriteAsync(tx =>
        {
            var path = "users/" + userId;
            var user = tx.Get(path) ?? throw ApiException.NotFound($"User \"{userId}\" has no record.");
            var total = (user.Integer("stars") ?? 0) + stars;
            // The record holds the count as a 32-bit integer.
            if (total > int.MaxValue) throw ApiException.BadRequest($"The user would hold more than {int.MaxValue} stars.");
            var fields = FieldMaps.Copy(user.Fields);
            fields["stars"] = new IntegerValue(total);
            tx.Set(path, fields);
            return total;
        });
    }
}
