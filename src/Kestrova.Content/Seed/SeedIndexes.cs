using System.Text.Json.Nodes;

namespace Kestrova.Content.Seed;

/// <summary>
/// The composite indexes of the module's named queries, in the indexes file the local cloud reads from a
/// seed folder: one per query that filters several fields for equality (the alpha users' catalogue
/// leaves out "is_production", so it has an index of its own), and of the demo host's avatar list; and the
/// fields no query filters, exempted from the single-field index so that a purchase or a save writes fewer
/// index rows: the order log beyond its user, times and order links that only grow, photo locations, counters.
/// </summary>
public static class SeedIndexes
{
    public const string FileName = "firestore.indexes.json";

    private static readonly (string Collection, string[] Fields)[] Queries =
    [
        ("equips", ["is_active", "is_deleted", "is_production"]),
        ("equips", ["is_active", "is_deleted"]),
        ("inventories", ["owner_id", "is_deleted"]),
        ("equips_collection", ["equipped_by_id", "is_deleted"]),
        ("equips_collection", ["equipped_by_ref", "is_deleted", "equipped_by_type"]),
        ("system_settings", ["name", "enable"]),
        ("souls", ["is_deleted", "created_by", "world_id"]),
        // The demo host's list of the signed-in user's avatars in a world.
        ("souls", ["created_by", "world_id"]),
    ];

    /// <summary>Queries that order by a field after their equalities: the field and whether it runs newest first.</summary>
    private static readonly (string Collection, string[] Fields, string OrderBy, bool Descending)[] OrderedQueries =
    [
        // An avatar's saved looks, newest first.
        ("looks", ["created_by", "avatar_id"], "created_at", true),
    ];

    private static readonly (string Collection, string[] Fields)[] Unqueried =
    [
        ("orders", ["user_ref", "inventory_ref", "avatar_ref", "equipped_by_type", "is_twin", "transfer_equips", "total_star_cost",
            "stars_before", "stars_after", "bought_copy_refs", "worn_copy_refs", "equip_list", "avatar_photo_path", "avatar_head_photo_path", "created_at"]),
        ("equips_collection", ["created_at", "updated_at", "created_order_ref", "updated_order_ref", "equip_selected_color"]),
        ("users", ["stars", "avatar_photo_path", "avatar_head_photo_path"]),
        ("souls", ["avatar_photo_path", "avatar_head_photo_path"]),
        ("inventories", ["quantity"]),
        // A user's favourites are read by their id, never queried.
        ("favourites", ["created_by", "equips", "updated_at"]),
        ("looks", ["name", "equips", "photo_path", "updated_at"]),
    ];

    public static JsonObject Json() => new()
    {
        ["indexes"] = new JsonArray(Queries.Select(q => Index(q.Collection, q.Fields.Select(f => (f, false))))
            .Concat(OrderedQueries.Select(q => Index(q.Collection, q.Fields.Select(f => (f, false)).Append((q.OrderBy, q.Descending)))))
            .ToArray()),
        ["fieldOverrides"] = new JsonArray(Unqueried.SelectMany(u => u.Fields.Select(f => (JsonNode)new JsonObject
        {
            ["collectionGroup"] = u.Collection,
            ["fieldPath"] = f,
            ["indexes"] = new JsonArray(),
        })).ToArray()),
    };

    private static JsonNode Index(string collection, IEnumerable<(string Field, bool Descending)> fields) => new JsonObject
    {
        ["collectionGroup"] = collection,
        ["queryScope"] = "COLLECTION",
        ["fields"] = new JsonArray(fields.Select(f =>
            (JsonNode)new JsonObject { ["fieldPath"] = f.Field, ["order"] = f.Descending ? "DESCENDING" : "ASCENDING" }).ToArray()),
    };
}
