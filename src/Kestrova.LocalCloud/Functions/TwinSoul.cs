using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// The soul that stands for a user in one world: the dressing room and the host find a user's avatars among the
/// souls of a world, so a twin first saved without one would stay invisible there. The purchase finds it, or makes
/// it in the same transaction as the order that first dresses it.
/// </summary>
internal static class TwinSoul
{
    public const string Collection = "souls";

    /// <summary>The user's twin in the world, when one exists and was not deleted; the first in name order.</summary>
    public static async ValueTask<StoredDocument?> FindAsync(IPurchaseTransaction tx, DocumentNames names, string userPath, string worldId)
    {
        var maker = names.FullName(userPath);
        var paths = await tx.PathsHoldingAsync(Collection, [("created_by", new ReferenceValue(maker))]);
        var souls = paths is null ? await tx.ListAsync(Collection) : await tx.GetAllAsync(paths);
        return souls.FirstOrDefault(s => s.ReferenceName("created_by") == maker && s.Text("world_id") == worldId
            && s.Flag("is_twin") == true && s.Flag("is_deleted") != true);
    }

    /// <summary>
    /// A new twin in every field a soul record reads, none of them null (a null where a reader expects a flag, a
    /// number or a time would make the whole record unreadable): named as its user, placed by the world's name when
    /// the world has a record here.
    /// </summary>
    public static Dictionary<string, Value> New(DocumentNames names, StoredDocument user, string worldId, StoredDocument? world, TimestampValue now)
    {
        var name = user.Text("display_name") ?? "";
        return new Dictionary<string, Value>
        {
            ["avatar"] = new StringValue(""),
            ["introduction"] = new StringValue(""),
            ["name"] = new StringValue(name),
            ["state"] = new StringValue("active"),
            ["location"] = new StringValue(world?.Text("name") ?? ""),
            ["color"] = new IntegerValue(0),
            ["soul_type"] = new StringValue("twin"),
            ["is_thrill"] = new BooleanValue(false),
            ["is_comfort"] = new BooleanValue(false),
            ["is_rant"] = new BooleanValue(false),
            ["is_lol"] = new BooleanValue(false),
            ["is_deleted"] = new BooleanValue(false),
            ["world_ref"] = new ReferenceValue(names.FullName("worlds/" + worldId)),
            ["world_id"] = new StringValue(worldId),
            ["age"] = new IntegerValue(0),
            ["gender"] = new IntegerValue(0),
            ["is_twin"] = new BooleanValue(true),
            ["created_by"] = new ReferenceValue(names.FullName(user.Path)),
            ["created_at"] = now,
            ["birthday"] = new StringValue(""),
            ["is_inactive"] = new BooleanValue(false),
            ["insensitive_name"] = new StringValue(name.ToLowerInvariant()),
            ["completion_score"] = new IntegerValue(0),
            ["is_avatar_created"] = new BooleanValue(true),
            ["avatar_photo_path"] = new StringValue(""),
            ["is_avatar_photo_uploaded"] = new BooleanValue(false),
        };
    }
}
