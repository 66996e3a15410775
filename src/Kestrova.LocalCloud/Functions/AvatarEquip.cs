using System.Text;
using Kestrova.LocalCloud.Auth;
using Kestrova.LocalCloud.Documents;
using Kestrova.LocalCloud.Rules;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// The server of the purchase. In one write transaction it checks the order against the stored state
/// (caller, inventory, avatar, catalogue prices, stars, order id) and then records the order, charges the
/// stars, creates the bought copies, dresses the avatar and stores its photos. The transaction is the
/// store's: in-process over SQLite, or over the documents protocol; this code cannot tell which. Replies {"code": 1, "status": s}:
/// 1 saved, 2 refused, 3 too few stars, 4 an order with this id was already recorded.
/// </summary>
internal sealed class AvatarEquip(FunctionSettings cloud, IPurchaseStore store)
{
    public const int Saved = 1, Refused = 2, StarsShort = 3, KnownOrder = 4;

    private DocumentNames Names => cloud.Names;

    /// <param name="storage">the origin of the storage the photos are in, the only one a photo's download URL may name</param>
    public async Task<Dictionary<string, object?>> RunAsync(Caller caller, EquipRequest req, Uri storage)
    {
        if (caller.IsAdmin || caller.Uid != req.UserId) return Reply(Refused, "The caller is not user_id.");
        if (!IsId(req.OperationId) || !IsId(req.InventoryId) || (req.UgcSoulId.Length > 0 && !IsId(req.UgcSoulId)))
            return Reply(Refused, "An id of the request is not a valid document id.");
        if (req.Equips.SelectMany(e => new[] { e.ColorTop, e.ColorMid, e.ColorBottom }).Any(c => c is not null && !ColourCodes.IsCode(c)))
            return Reply(Refused, "A colour is not a colour code.");
        var result = await store.RunAsync(tx => ExecuteAsync(tx, req, storage));
        if (result.TryGetValue("status", out var s) && s is Saved)
            cloud.Log($"avatar_equip: order {req.OperationId} of user {req.UserId} saved");
        return result;
    }

    private async ValueTask<Dictionary<string, object?>> ExecuteAsync(IPurchaseTransaction tx, EquipRequest req, Uri storage)
    {
        var orderPath = "orders/" + req.OperationId;
        if (await tx.GetAsync(orderPath) is StoredDocument known)
            return known.Text("user_id") == req.UserId ? Reply(KnownOrder) : Reply(Refused, "The operation id belongs to another user's order.");

        var userPath = "users/" + req.UserId;
        var user = await tx.GetAsync(userPath);
        if (user is null) return Reply(Refused, "The user has no record.");
        var inventoryPath = "inventories/" + req.InventoryId;
        var inventory = await tx.GetAsync(inventoryPath);
        if (inventory is null || inventory.Text("owner_id") != req.UserId || inventory.Flag("is_deleted") == true)
            return Reply(Refused, "The inventory is not the caller's.");

        var maker = new Caller(req.UserId, "", false);
        StoredDocument? soul = req.UgcSoulId.Length > 0 ? await tx.GetAsync("souls/" + req.UgcSoulId) : null;
        if (soul is not null && !DocumentRules.IsMaker(maker, soul, Names)) return Reply(Refused, "The avatar is not the caller's.");
        if (!req.IsTwin && (soul is null || soul.Flag("is_deleted") == true)) return Reply(Refused, "The avatar is not the caller's.");
        // A twin saved without a soul of its own (none known to the client yet) is the user's twin of the world it was
        // dressed in: the one there, or a new one that this order makes.
        // Worlds are the host app's: a world need not have a document here (the demo's have none), only a valid id.
        string? twinWorld = null;
        StoredDocument? worldRecord = null;
        if (req.IsTwin && req.UgcSoulId.Length == 0 && !string.IsNullOrEmpty(req.WorldId))
        {
            if (!IsId(req.WorldId)) return Reply(Refused, "The world id is not a valid document id.");
            soul = await TwinSoul.FindAsync(tx, Names, userPath, req.WorldId);
            if (soul is null)
            {
                twinWorld = req.WorldId;
                worldRecord = await tx.GetAsync("worlds/" + req.WorldId);
            }
        }
        var (avatarPath, avatarType, photoId) = req.IsTwin ? (userPath, "user", req.UserId) : ("souls/" + req.UgcSoulId, "soul", req.UgcSoulId);
        if (req.EquippedByType is string declared && declared != avatarType) return Reply(Refused, "equipped_by_type does not match is_twin.");
        if (!PhotoMatches(req.AvatarPhotoPath, StorageRules.BodyPhotoPrefix, photoId, storage)
            || !PhotoMatches(req.AvatarHeadPhotoPath, StorageRules.HeadPhotoPrefix, photoId, storage))
            return Reply(Refused, "A photo path is not this avatar's photo.");

        var avatarRef = Names.FullName(avatarPath);
        // A twin that wore its soul's items until now takes them over (transfer_equips).
        var transferFrom = req.IsTwin && req.TransferEquips && soul is not null ? Names.FullName(soul.Path) : null;
        var collection = inventoryPath + "/equips_collection";
        var copies = (await CopiesThatMatterAsync(tx, collection, req, avatarRef, transferFrom)).Where(c => c.Flag("is_deleted") != true).ToList();
        bool WornHere(StoredDocument c) =>
            (c.ReferenceName("equipped_by_ref") == avatarRef && c.Text("equipped_by_type") == avatarType)
            || (transferFrom is not null && c.ReferenceName("equipped_by_ref") == transferFrom && c.Text("equipped_by_type") == "soul");
        bool Unworn(StoredDocument c) => string.IsNullOrEmpty(c.Text("equipped_by_id"));

        var alpha = user.Integer("is_alpha_user") == 1;
        var used = new HashSet<string>();
        var ordered = new HashSet<string>(StringComparer.Ordinal);
        var plan = new List<(EquipEntry Entry, StoredDocument Equip, StoredDocument? Copy)>();
        long total = 0;
        foreach (var entry in req.Equips)
        {
            var equipPath = EquipPath(entry.EquipPath);
            var equip = equipPath is null ? null : await tx.GetAsync(equipPath);
            if (equip is null) return Reply(Refused, $"\"{entry.EquipPath}\" is not in the catalogue.");
            if (!ordered.Add(equip.Path)) return Reply(Refused, $"\"{entry.EquipPath}\" is in the order twice.");
            if (!PriceMatches(equip, entry.StarCount)) return Reply(Refused, $"The price of \"{entry.EquipPath}\" differs from the catalogue's.");
            bool Same(StoredDocument c) => !used.Contains(c.Path)
                && (c.Text("equip_id") == equip.Id || c.ReferenceName("equip_ref") == Names.FullName(equip.Path));
            var copy = copies.FirstOrDefault(c => Same(c) && WornHere(c)) ?? copies.FirstOrDefault(c => Same(c) && Unworn(c));
            if (copy is null)
            {
                if (equip.Flag("is_active") != true || equip.Flag("is_deleted") == true || (!alpha && equip.Flag("is_production") != true))
                    return Reply(Refused, $"\"{entry.EquipPath}\" is not on sale.");
                total += Price(equip);
            }
            else used.Add(copy.Path);
            plan.Add((entry, equip, copy));
        }
        if (total != req.TotalStarCost) return Reply(Refused, $"The total differs from the catalogue's: {total} stars.");
        var stars = user.Integer("stars") ?? 0;
        if (total > stars) return Reply(StarsShort, "Not enough stars.");

        var now = tx.CommitTime;
        var orderRef = new ReferenceValue(Names.FullName(orderPath));
        var wearer = new Dictionary<string, Value>
        {
            ["equipped_by_id"] = new StringValue(avatarPath[(avatarPath.IndexOf('/') + 1)..]),
            ["equipped_by_ref"] = new ReferenceValue(avatarRef),
            ["equipped_by_type"] = new StringValue(avatarType),
            ["updated_at"] = now,
            ["updated_order_ref"] = orderRef,
        };
        var bought = new List<Value>();
        var worn = new List<Value>();
        foreach (var (entry, equip, copy) in plan)
        {
            var fields = copy is null ? NewCopy(equip, orderRef, now) : FieldMaps.Copy(copy.Fields);
            foreach (var (k, v) in wearer) fields[k] = v;
            if (copy is null || entry.IsChangeColor) fields["equip_selected_color"] = Colours(entry);
            var path = copy?.Path ?? collection + "/" + AutoId.New();
            tx.Set(path, fields);
            worn.Add(new ReferenceValue(Names.FullName(path)));
            if (copy is null) bought.Add(new ReferenceValue(Names.FullName(path)));
        }
        foreach (var c in copies.Where(c => WornHere(c) && !used.Contains(c.Path)))
        {
            var fields = FieldMaps.Copy(c.Fields);
            fields["equipped_by_id"] = new StringValue("");
            fields["equipped_by_ref"] = Value.Null;
            fields["equipped_by_type"] = new StringValue("");
            fields["updated_at"] = now;
            fields["updated_order_ref"] = orderRef;
            tx.Set(c.Path, fields);
        }

        var userFields = FieldMaps.Copy(user.Fields);
        userFields["stars"] = new IntegerValue(stars - total);
        if (req.IsTwin) StorePhotos(userFields, req);
        tx.Set(userPath, userFields);
        if (soul is not null || twinWorld is not null)
        {
            var soulFields = soul is not null ? FieldMaps.Copy(soul.Fields) : TwinSoul.New(Names, user, twinWorld!, worldRecord, now);
            StorePhotos(soulFields, req);
            tx.Set(soul?.Path ?? TwinSoul.Collection + "/" + AutoId.New(), soulFields);
        }
        if (bought.Count > 0)
        {
            var inv = FieldMaps.Copy(inventory.Fields);
            inv["quantity"] = new IntegerValue((inventory.Integer("quantity") ?? 0) + bought.Count);
            tx.Set(inventoryPath, inv);
        }
        tx.Set(orderPath, OrderRecord(req, userPath, inventoryPath, avatarRef, avatarType, stars, total, bought, worn, now));
        return Reply(Saved);
    }

    /// <summary>
    /// The copies the order may touch, in name order: those worn by the avatar (or by the soul it takes
    /// over from), which it may keep on or take off, and the unworn ones, which it may put on. An
    /// inventory keeps every copy ever bought, most of them worn by other avatars, so the index picks
    /// these few instead of the whole collection being read. The picking may keep more (the choice below
    /// tests every copy again); it never leaves one out.
    /// </summary>
    private async ValueTask<List<StoredDocument>> CopiesThatMatterAsync(IPurchaseTransaction tx, string collection, EquipRequest req, string avatarRef,
        string? transferFrom)
    {
        var wearers = new List<(string, Value)> { ("equipped_by_ref", new ReferenceValue(avatarRef)) };
        if (transferFrom is not null) wearers.Add(("equipped_by_ref", new ReferenceValue(transferFrom)));
        // Copies this server wrote name their wearer by a text, "" when unworn; a copy written otherwise may
        // lack it, and then every copy of the ordered items is a candidate.
        var unworn = await tx.EveryHoldsTextAsync(collection, "equipped_by_id")
            ? await tx.PathsHoldingAsync(collection, [("equipped_by_id", new StringValue("")), ("equipped_by_id", Value.Null)])
            : await tx.PathsHoldingAsync(collection, req.Equips.Select(e => EquipPath(e.EquipPath)).OfType<string>().SelectMany(p => new (string, Value)[]
                { ("equip_id", new StringValue(p[(p.IndexOf('/') + 1)..])), ("equip_ref", new ReferenceValue(Names.FullName(p))) }).ToList());
        var wornHere = await tx.PathsHoldingAsync(collection, wearers);
        if (unworn is null || wornHere is null) return await tx.ListAsync(collection);
        unworn.UnionWith(wornHere);
        return await tx.GetAllAsync(unworn);
    }

    private static long Price(StoredDocument equip) => (equip.Integer("rarity") ?? 0) == 0 ? 0 : equip.Integer("current_price") ?? 0;

    /// <summary>
    /// The client sends an item's shown price: the catalogue's current price, which a free item also shows,
    /// or 0 for a free item of a saved outfit.
    /// </summary>
    private static bool PriceMatches(StoredDocument equip, long starCount) =>
        starCount == (equip.Integer("current_price") ?? 0) || (starCount == 0 && Price(equip) == 0);

    private string? EquipPath(string given)
    {
        var path = given.StartsWith(Names.Root + "/", StringComparison.Ordinal) ? given[(Names.Root.Length + 1)..] : given.TrimStart('/');
        var s = path.Split('/');
        return s.Length == 2 && s[0] == "equips" && IsId(s[1]) ? path : null;
    }

    private Dictionary<string, Value> NewCopy(StoredDocument equip, ReferenceValue orderRef, TimestampValue now) => new()
    {
        ["equip_ref"] = new ReferenceValue(Names.FullName(equip.Path)),
        ["equip_id"] = new StringValue(equip.Id),
        ["created_order_ref"] = orderRef,
        ["created_at"] = now,
        ["is_deleted"] = new BooleanValue(false),
    };

    private static MapValue Colours(EquipEntry e)
    {
        var map = new Dictionary<string, Value>();
        if (e.ColorTop is not null) map["color_top"] = new StringValue(e.ColorTop);
        if (e.ColorMid is not null) map["color_mid"] = new StringValue(e.ColorMid);
        if (e.ColorBottom is not null) map["color_bottom"] = new StringValue(e.ColorBottom);
        return new MapValue(map);
    }

    private static void StorePhotos(Dictionary<string, Value> fields, EquipRequest req)
    {
        fields["is_avatar_created"] = new BooleanValue(true);
        if (!string.IsNullOrEmpty(req.AvatarPhotoPath))
        {
            fields["avatar_photo_path"] = new StringValue(req.AvatarPhotoPath);
            fields["is_avatar_photo_uploaded"] = new BooleanValue(true);
        }
        if (!string.IsNullOrEmpty(req.AvatarHeadPhotoPath)) fields["avatar_head_photo_path"] = new StringValue(req.AvatarHeadPhotoPath);
    }

    private Dictionary<string, Value> OrderRecord(EquipRequest req, string userPath, string inventoryPath, string avatarRef, string avatarType,
        long starsBefore, long total, List<Value> bought, List<Value> worn, TimestampValue now) => new()
    {
        ["user_id"] = new StringValue(req.UserId),
        ["user_ref"] = new ReferenceValue(Names.FullName(userPath)),
        ["inventory_ref"] = new ReferenceValue(Names.FullName(inventoryPath)),
        ["avatar_ref"] = new ReferenceValue(avatarRef),
        ["equipped_by_type"] = new StringValue(avatarType),
        ["is_twin"] = new BooleanValue(req.IsTwin),
        ["transfer_equips"] = new BooleanValue(req.TransferEquips),
        ["total_star_cost"] = new IntegerValue(total),
        ["stars_before"] = new IntegerValue(starsBefore),
        ["stars_after"] = new IntegerValue(starsBefore - total),
        ["bought_copy_refs"] = new ArrayValue(bought),
        ["worn_copy_refs"] = new ArrayValue(worn),
        ["equip_list"] = new ArrayValue(req.Equips.Select(e => (Value)new MapValue(new Dictionary<string, Value>
        {
            ["equip_path"] = new StringValue(e.EquipPath),
            ["star_count"] = new IntegerValue(e.StarCount),
            ["is_buy"] = new BooleanValue(e.IsBuy),
            ["is_free"] = new BooleanValue(e.IsFree),
            ["is_not_change"] = new BooleanValue(e.IsNotChange),
            ["is_change_color"] = new BooleanValue(e.IsChangeColor),
            ["equip_selected_color"] = Colours(e),
        })).ToList()),
        ["avatar_photo_path"] = req.AvatarPhotoPath is null ? Value.Null : new StringValue(req.AvatarPhotoPath),
        ["avatar_head_photo_path"] = req.AvatarHeadPhotoPath is null ? Value.Null : new StringValue(req.AvatarHeadPhotoPath),
        ["created_at"] = now,
    };

    /// <summary>An empty photo is allowed (the upload failed); a given one must be this avatar's photo in our bucket.</summary>
    private bool PhotoMatches(string? url, string prefix, string photoId, Uri storage)
    {
        if (string.IsNullOrEmpty(url)) return true;
        var name = ObjectName(url, storage);
        return name is not null && name.StartsWith(prefix, StringComparison.Ordinal) && StorageRules.PhotoAvatarIds(name).Contains(photoId);
    }

    /// <summary>
    /// The object a photo location names: "gs://{bucket}/{name}" or the storage's download URL
    /// "{storage origin}/v0/b/{bucket}/o/{escaped name}" (any loopback name for a loopback origin). Visitors' programs load the stored
    /// location as the avatar's photo, so anything else (another host, port, scheme or bucket) is no photo.
    /// </summary>
    private string? ObjectName(string url, Uri storage)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0 || uri.Fragment.Length > 0) return null;
        if (uri.Scheme == "gs")
            return uri.Host == cloud.Bucket && uri.Query.Length == 0 && uri.IsDefaultPort ? Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) : null;
        if (uri.Scheme != storage.Scheme || uri.Port != storage.Port
            || !(string.Equals(uri.Host, storage.Host, StringComparison.OrdinalIgnoreCase) || (uri.IsLoopback && storage.IsLoopback))) return null;
        var prefix = "/v0/b/" + Uri.EscapeDataString(cloud.Bucket) + "/o/";
        var path = uri.AbsolutePath;
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path.IndexOf('/', prefix.Length) >= 0) return null;
        return Uri.UnescapeDataString(path[prefix.Length..]);
    }

    // The store's limit is 1,500 bytes of UTF-8, not 1,500 letters: an id of accented letters reaches it sooner.
    private static bool IsId(string id) =>
        id.Length > 0 && Encoding.UTF8.GetByteCount(id) <= 1500 && !id.Contains('/') && id != "." && id != ".." && !DocumentNames.Reserved().IsMatch(id);

    private static Dictionary<string, object?> Reply(int status, string? message = null)
    {
        var reply = new Dictionary<string, object?> { ["code"] = 1, ["status"] = status };
        if (message is not null) reply["message"] = message;
        return reply;
    }
}
