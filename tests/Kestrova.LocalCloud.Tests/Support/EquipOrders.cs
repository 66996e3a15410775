using System.Net;
using System.Text.Json.Nodes;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>
/// avatar_equip orders of alice against the test seed (100 stars, inventory inv-alice holding a copy of hat2 worn by
/// her soul alice-soul and an unworn free shirt; hat1 costs 30, hat2 50), and reads of what an order changed.
/// </summary>
public sealed class EquipOrders(TestCloud cloud)
{
    public const string Copies = "inventories/inv-alice/equips_collection/";
    public const string HeadTime = "202401020304050607";

    public static JsonObject Entry(string equip, long price, bool isBuy = false, bool changeColour = false,
        string? top = null, string? mid = null, string? bottom = null) => new()
    {
        ["equip_path"] = equip.Contains('/') ? equip : "equips/" + equip,
        ["equip_collection_id"] = "",
        ["star_count"] = price,
        ["is_not_change"] = false,
        ["is_buy"] = isBuy,
        ["is_free"] = price == 0,
        ["is_change_color"] = changeColour,
        ["color_top"] = top,
        ["color_mid"] = mid,
        ["color_bottom"] = bottom,
        ["type"] = "single",
    };

    /// <summary>This server's download URL of an object.</summary>
    public string PhotoUrl(string name) => $"{cloud.Server.BaseUrl}/v0/b/{cloud.Server.Bucket}/o/{Uri.EscapeDataString(name)}?alt=media&token=t";

    public string BodyPhoto(string avatar) => PhotoUrl($"souls/body_photo/{avatar}.png");

    public string HeadPhoto(string avatar) => PhotoUrl($"souls/head_photo/{avatar}{HeadTime}.png");

    /// <summary>An order of alice for one of her avatars, with that avatar's photos unless others are given.</summary>
    public JsonObject Order(string operationId, long total, JsonObject[] entries, string soul = "alice-soul", string inventory = "inv-alice",
        bool twin = false, bool transfer = false, string? body = null, string? head = null) => new()
    {
        ["function_name"] = "avatar_equip",
        ["user_id"] = "alice",
        ["inventory_id"] = inventory,
        ["ugc_soul_id"] = soul,
        ["operation_id"] = operationId,
        ["total_star_cost"] = total,
        ["avatar_photo_path"] = body ?? BodyPhoto(twin ? "alice" : soul),
        ["avatar_head_photo_path"] = head ?? HeadPhoto(twin ? "alice" : soul),
        ["equipped_by_type"] = twin ? "user" : "soul",
        ["is_twin"] = twin,
        ["transfer_equips"] = transfer,
        ["equip_list"] = new JsonArray(entries.Select(e => (JsonNode?)e).ToArray()),
    };

    /// <summary>The function's result map: code, status and, when refused, the reason.</summary>
    public async Task<JsonNode> CallAsync(string token, JsonObject order)
    {
        var r = await cloud.CallAsync(token, "apiTransparentProxy", order);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        return r.Result!;
    }

    public static int Status(JsonNode result) => result["status"]!.GetValue<int>();

    public static string? Reason(JsonNode result) => result["message"]?.GetValue<string>();

    public async Task<List<JsonNode>> CopiesAsync(string inventory = "inv-alice")
    {
        var query = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "equips_collection" }) };
        var r = await cloud.QueryAsync(TestCloud.AdminToken, query, "inventories/" + inventory);
        Assert.True(r.Status == HttpStatusCode.OK, r.Text);
        return r.Json!.AsArray().Where(e => e!["document"] is not null).Select(e => e!["document"]!).ToList();
    }

    public async Task<JsonNode> DocAsync(string path)
    {
        var r = await cloud.GetDocAsync(TestCloud.AdminToken, path);
        Assert.True(r.Status == HttpStatusCode.OK, $"{path}: {r.Text}");
        return r.Json!;
    }

    /// <summary>Who wears a copy, by its equipped_by_id ("" when nobody, null when the copy names no wearer by a text).</summary>
    public async Task<string?> WearerOf(string copyId) => Text(await DocAsync(Copies + copyId), "equipped_by_id");

    public static string Id(JsonNode doc) => doc["name"]!.GetValue<string>().Split('/')[^1];
    public static string? Text(JsonNode doc, string field) => doc["fields"]![field]?["stringValue"]?.GetValue<string>();
    public static string? RefOf(JsonNode doc, string field) => doc["fields"]![field]?["referenceValue"]?.GetValue<string>();
    public static bool? Flag(JsonNode doc, string field) => doc["fields"]![field]?["booleanValue"]?.GetValue<bool>();
    public static bool IsNull(JsonNode doc, string field) => doc["fields"]![field] is JsonObject o && o.ContainsKey("nullValue");

    public static long? Integer(JsonNode doc, string field) =>
        doc["fields"]![field]?["integerValue"] is JsonNode n ? long.Parse(n.GetValue<string>()) : null;

    public static List<string> Refs(JsonNode doc, string field) =>
        doc["fields"]![field]!["arrayValue"]!["values"]?.AsArray().Select(v => v!["referenceValue"]!.GetValue<string>()).ToList() ?? [];

    /// <summary>The texts of a map field, by key, in key order.</summary>
    public static Dictionary<string, string> TextsOf(JsonNode? map) =>
        (map?["mapValue"]?["fields"]?.AsObject() ?? []).OrderBy(f => f.Key, StringComparer.Ordinal)
            .ToDictionary(f => f.Key, f => f.Value!["stringValue"]!.GetValue<string>());
}
