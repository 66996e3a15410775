using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Kestrova.LocalCloud.Tests.Support;

/// <summary>
/// The store's books after a run of spread orders, read with the admin token: for each buyer its stars, its recorded
/// orders and its inventory's copies. An acknowledged order without a record is lost; stars gone beyond one price per
/// recorded order are double charges; a record without its one bought copy, a copy no record made, a record whose
/// stars before and after differ by another amount than the price, or stars short of one price per record, are half
/// orders. Only the orders of one run count (their operation ids begin with its tag).
/// </summary>
public sealed record OrderBooks(int Orders, int Lost, int DoubleCharges, int HalfOrders)
{
    public static async Task<OrderBooks> ReadAsync(HttpClient http, string storeUrl, string adminToken, string projectId,
        IReadOnlyList<Buyer> buyers, IReadOnlyDictionary<string, long> startStars, IReadOnlyDictionary<string, string> acknowledged, long price, string run)
    {
        bool OfRun(string orderName) => orderName.Split('/')[^1].StartsWith(run + "-", StringComparison.Ordinal);
        var root = $"projects/{projectId}/databases/(default)/documents";
        async Task<JsonNode> Send(HttpMethod method, string path, JsonNode? body = null)
        {
            using var request = new HttpRequestMessage(method, $"{storeUrl}/v1/{root}{path}");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminToken);
            if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            using var response = await http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return response.IsSuccessStatusCode ? JsonNode.Parse(text)! : throw new InvalidOperationException($"{path}: {(int)response.StatusCode} {text}");
        }
        async Task<List<JsonNode>> Query(string parent, string collection, JsonObject? where = null)
        {
            var query = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = collection }) };
            if (where is not null) query["where"] = where;
            var r = await Send(HttpMethod.Post, parent + ":runQuery", new JsonObject { ["structuredQuery"] = query });
            return r.AsArray().Select(e => e!["document"]).OfType<JsonNode>().ToList();
        }
        static string Name(JsonNode doc) => doc["name"]!.GetValue<string>();
        static long Integer(JsonNode doc, string field) => long.Parse(doc["fields"]![field]!["integerValue"]!.GetValue<string>());

        int orders = 0, lost = 0, doubles = 0, halves = 0;
        foreach (var buyer in buyers)
        {
            var user = await Send(HttpMethod.Get, "/users/" + buyer.Uid);
            var records = (await Query("", "orders", new JsonObject
            {
                ["fieldFilter"] = new JsonObject
                {
                    ["field"] = new JsonObject { ["fieldPath"] = "user_id" }, ["op"] = "EQUAL", ["value"] = new JsonObject { ["stringValue"] = buyer.Uid },
                },
            })).Where(r => OfRun(Name(r))).ToList();
            var copies = (await Query("/inventories/" + buyer.Inventory, "equips_collection")).ToDictionary(Name);
            var recorded = records.Select(r => Name(r).Split('/')[^1]).ToHashSet(StringComparer.Ordinal);
            lost += acknowledged.Count(a => a.Value == buyer.Uid && !recorded.Contains(a.Key));
            orders += records.Count;

            var charged = startStars[buyer.Uid] - Integer(user, "stars");
            var owed = price * records.Count;
            if (charged > owed) doubles += (int)((charged - owed + price - 1) / price);
            if (charged < owed) halves += (int)((owed - charged + price - 1) / price);

            var madeByOrders = new HashSet<string>(StringComparer.Ordinal);
            foreach (var record in records)
            {
                var bought = record["fields"]!["bought_copy_refs"]!["arrayValue"]!["values"]?.AsArray()
                    .Select(v => v!["referenceValue"]!.GetValue<string>()).ToList() ?? [];
                var whole = bought.Count == 1 && copies.TryGetValue(bought[0], out var copy)
                    && copy["fields"]!["created_order_ref"]?["referenceValue"]?.GetValue<string>() == Name(record)
                    && Integer(record, "stars_before") - Integer(record, "stars_after") == price;
                if (!whole) halves++;
                madeByOrders.UnionWith(bought);
            }
            // A copy made by an order of the run that the order's record does not name (or that has no record) is half an order.
            halves += copies.Values.Count(c => c["fields"]!["created_order_ref"]?["referenceValue"]?.GetValue<string>() is { } made && OfRun(made)
                && !madeByOrders.Contains(Name(c)));
        }
        return new OrderBooks(orders, lost, doubles, halves);
    }
}
