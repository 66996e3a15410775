using System.Text.Json;
using Kestrova.LocalCloud.Http;

namespace Kestrova.LocalCloud.Functions;

/// <summary>One entry of "equip_list": one worn item of the outfit.</summary>
internal sealed record EquipEntry(string EquipPath, long StarCount, bool IsNotChange, bool IsBuy, bool IsFree, bool IsChangeColor,
    string? ColorTop, string? ColorMid, string? ColorBottom);

/// <summary>
/// The argument map of avatar_equip. <see cref="WorldId"/> is the world the avatar is dressed in; for a twin that
/// names no soul, the world whose twin it is.
/// </summary>
internal sealed record EquipRequest(string UserId, string InventoryId, string UgcSoulId, string OperationId, long TotalStarCost,
    string? AvatarPhotoPath, string? AvatarHeadPhotoPath, string? EquippedByType, bool IsTwin, bool TransferEquips, IReadOnlyList<EquipEntry> Equips,
    string? WorldId = null)
{
    private const int MaxEntries = 200;

    public static EquipRequest Parse(JsonElement data)
    {
        var f = JsonFields.Of(data, "data", "functionName", "userId", "inventoryId", "ugcSoulId", "operationId", "totalStarCost", "avatarPhotoPath",
            "avatarHeadPhotoPath", "equippedByType", "isTwin", "transferEquips", "equipList", "worldId");
        var list = f.Array("equipList");
        if (!f.Has("equipList")) throw ApiException.BadRequest("The argument \"equip_list\" is required.");
        if (list.Count > MaxEntries) throw ApiException.BadRequest($"\"equip_list\" holds at most {MaxEntries} entries.");
        var entries = list.Select((e, i) =>
        {
            var x = JsonFields.Of(e, $"data.equip_list[{i}]", "equipPath", "equipCollectionId", "starCount", "isNotChange", "isBuy", "isFree",
                "isChangeColor", "colorTop", "colorMid", "colorBottom", "type");
            x.String("equipCollectionId");
            var type = x.String("type") ?? "single";
            if (type != "single") throw ApiException.BadRequest($"Unknown entry type \"{type}\" at 'data.equip_list[{i}]'.");
            return new EquipEntry(CallableData.Text(x, "equipPath"), CallableData.Integer(x, "starCount", 0), x.Bool("isNotChange") ?? false,
                x.Bool("isBuy") ?? false, x.Bool("isFree") ?? false, x.Bool("isChangeColor") ?? false,
                x.String("colorTop"), x.String("colorMid"), x.String("colorBottom"));
        }).ToList();
        var isTwin = f.Bool("isTwin") ?? throw ApiException.BadRequest("The argument \"is_twin\" is required.");
        return new EquipRequest(CallableData.Text(f, "userId"), CallableData.Text(f, "inventoryId"), f.String("ugcSoulId") ?? "",
            CallableData.Text(f, "operationId"), CallableData.Integer(f, "totalStarCost"), f.String("avatarPhotoPath"), f.String("avatarHeadPhotoPath"),
            f.String("equippedByType"), isTwin, f.Bool("transferEquips") ?? false, entries, f.String("worldId"));
    }
}
