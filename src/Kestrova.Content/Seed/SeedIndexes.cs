using System.Text.Json.Nodes;

namespace Kestrova.Content.Seed;

/// <summary>
/// The composite indexes of the module's named queries, in the indexes file the local cloud reads from a
/// seed folder: one per query that filters several fields for equality (the alpha users' catalogue
/// leaves out "is_production", so it has an index of its own), and of the demo host's avatar list.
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

    public static JsonObject Json() => new()
    {
        ["indexes"] = new JsonArray(Queries.Select(q => (JsonNode)new JsonObject
        {
            ["collectionGroup"] = q.Collection,
            ["queryScope"] = "COLLECTION",
            ["fields"] = new JsonArray(q.Fields.Select(f => (JsonNode)new JsonObject { ["fieldPath"] = f, ["order"] = "ASCENDING" }).ToArray()),
        }).ToArray()),
        ["fieldOverrides"] = new JsonArray(),
    };
}
