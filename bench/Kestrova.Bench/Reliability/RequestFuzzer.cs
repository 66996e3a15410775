using System.Text;
using System.Text.Json.Nodes;

namespace Kestrova.Bench.Reliability;

/// <summary>
/// Mutated requests: valid requests of every endpoint, changed at the JSON level (a value swapped for a
/// hostile one, a key doubled, a subtree dropped) and at the byte level (flips, cuts, invalid UTF-8).
/// Any 5xx or dropped connection is a fault; the inputs that caused one are printed to keep as tests.
/// </summary>
internal static class RequestFuzzer
{
    /// <summary>
    /// Body is text rather than a JsonNode, so that form and multipart bodies fit too; ContentType
    /// decides whether Mutate may parse it.
    /// </summary>
    private sealed record Seed(HttpMethod Method, string Url, string Body, string ContentType = "application/json");

    /// <summary>
    /// Replacement values for MutateJson, shared by parallel requests and therefore cloned before
    /// use. The null entry stands for a JSON null.
    /// </summary>
    private static readonly JsonNode?[] Hostile =
    [
        null, true, 0, -1, long.MaxValue, long.MinValue, 1e308, -0.5, "", "\u0000", "\ud800", "x\ny", new string('A', 70_000), "__reserved__", "a/b", "..",
        "projects/kestrova-demo/databases/(default)/documents/users/bob", "javascript:alert(1)", "9999999999999999999999", "NaN", "Infinity",
        new JsonArray(), new JsonObject(), new JsonArray(1, "a", null), new JsonObject { ["integerValue"] = "x" }, new JsonObject { ["nullValue"] = null },
        new JsonObject { ["mapValue"] = new JsonObject { ["fields"] = new JsonObject { ["a"] = new JsonObject { ["arrayValue"] = new JsonObject() } } } },
    ];

    /// <summary>
    /// Deep can nest 1,198 objects (399 levels of three, plus the innermost), which the default
    /// depth limit would refuse to write.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Writing = new() { MaxDepth = 2048 };

    private static List<Seed> Seeds(string root)
    {
        var docs = "/v1/" + root;
        var order = TamperedOrders.Order("alice", "inv-alice", "alice-soul", "fuzz-op", 30, [TamperedOrders.Entry("hat1", 30, "A0522D")]).ToJsonString();
        return
        [
            new(HttpMethod.Post, docs + ":commit", $$$$"""{"writes":[{"verify":"{{{{root}}}}/users/alice","currentDocument":{"exists":true}}]}"""),
            new(HttpMethod.Post, docs + ":commit", $$$$"""{"writes":[{"update":{"name":"{{{{root}}}}/users/alice","fields":{"stars":{"integerValue":"5"}}},"updateMask":{"fieldPaths":["stars"]},"updateTransforms":[{"fieldPath":"n","increment":{"integerValue":"1"}}]}]}"""),
            new(HttpMethod.Post, docs + ":runQuery", """{"structuredQuery":{"from":[{"collectionId":"equips"}],"where":{"compositeFilter":{"op":"AND","filters":[{"fieldFilter":{"field":{"fieldPath":"is_active"},"op":"EQUAL","value":{"booleanValue":true}}},{"fieldFilter":{"field":{"fieldPath":"rarity"},"op":"IN","value":{"arrayValue":{"values":[{"integerValue":"1"},{"integerValue":"2"}]}}}}]}},"orderBy":[{"field":{"fieldPath":"current_price"},"direction":"DESCENDING"}],"limit":5,"offset":1,"startAt":{"values":[{"integerValue":"100"}]}}}"""),
            new(HttpMethod.Post, docs + "/inventories/inv-alice:runQuery", """{"structuredQuery":{"from":[{"collectionId":"equips_collection"}],"where":{"unaryFilter":{"field":{"fieldPath":"equipped_by_id"},"op":"IS_NULL"}},"select":{"fields":[{"fieldPath":"equip_id"}]}},"newTransaction":{"readOnly":{}}}"""),
            new(HttpMethod.Post, docs + ":batchGet", $$$$"""{"documents":["{{{{root}}}}/users/alice","{{{{root}}}}/equips/hat1"],"mask":{"fieldPaths":["stars","a.b"]},"newTransaction":{"readWrite":{}}}"""),
            new(HttpMethod.Post, docs + ":beginTransaction", """{"options":{"readOnly":{}}}"""),
            new(HttpMethod.Post, docs + ":rollback", """{"transaction":"bm90LWEtdHJhbnNhY3Rpb24="}"""),
            new(HttpMethod.Get, docs + "/equips?pageSize=2&mask.fieldPaths=type", ""),
            new(HttpMethod.Post, $"/{BenchSeed.Project}/us-central1/apiTransparentProxy", "{\"data\":" + order + "}"),
            new(HttpMethod.Post, $"/{BenchSeed.Project}/us-central1/apiTransparentProxy", """{"data":{"function_name":"judge_text","data":{"uid":"alice","text":"Pip","type":"name"}}}"""),
            new(HttpMethod.Post, $"/{BenchSeed.Project}/us-central1/getServerTimestamp", """{"data":{}}"""),
            new(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:signInWithPassword?key=k", """{"email":"alice@example.test","password":"wrong","returnSecureToken":true}"""),
            new(HttpMethod.Post, "/identitytoolkit.googleapis.com/v1/accounts:lookup?key=k", """{"idToken":"a.b.c"}"""),
            new(HttpMethod.Post, "/securetoken.googleapis.com/v1/token?key=k", "grant_type=refresh_token&refresh_token=abc",
                "application/x-www-form-urlencoded"),
            new(HttpMethod.Post, $"/crash/v1/projects/{BenchSeed.Project}/reports", """{"userId":"alice","customKeys":{"k":"v","n":3},"logs":["a","b"],"exceptions":[{"type":"E","message":"m","stack":"at A()"}]}"""),
            new(HttpMethod.Post, $"/v0/b/{BenchSeed.Bucket}/o?name=souls%2Fbody_photo%2Falice.png",
                "--b0\r\nContent-Type: " +
                    "application/json\r\n\r\n{\"name\":\"souls/body_photo/alice.png\",\"contentType\":\"image/png\",\"metadata\":{\"k\":\"v\"}}\r\n--b0\r\nContent-Type: image/png\r\n\r\n\u0089PNG\r\n\u001a\n....\r\n--b0--\r\n",
                "multipart/related; boundary=b0"),
        ];
    }

    public static async Task<(int Requests, int Faults)> RunAsync(CloudClient c, int count, Action<string> note)
    {
        var token = await c.SignInAsync("alice");
        var seeds = Seeds(BenchSeed.Root);
        int sent = 0, faults = 0;
        var gate = new Lock();
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
        {
            var random = new Random(i);
            var seed = seeds[random.Next(seeds.Count)];
            var body = Mutate(seed, random);
            var url = random.Next(10) == 0 ? MutateUrl(seed.Url, random) : seed.Url;
            var contentType = random.Next(20) == 0 ? "text/plain" : seed.ContentType;
            var forged = random.Next(15) == 0 ? MutateToken(token, random) : null;
            int code;
            try
            {
                (string, string)[] headers = forged is null
                    ? [("X-Goog-Upload-Protocol", url.Contains("/o?", StringComparison.Ordinal) ? "multipart" : "")]
                    : [("Authorization", "Bearer " + forged)];
                code = (await c.SendAsync(seed.Method, url, forged is not null || random.Next(30) == 0 ? null : token,
                    seed.Method == HttpMethod.Get ? null : body,
                    contentType, headers)).Code;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                code = 599;
            }
            lock (gate)
            {
                sent++;
                if (code >= 500)
                {
                    faults++;
                    if (faults <= 10) note($"fuzz {code}: {seed.Method} {url} {Encoding.UTF8.GetString(body)[..Math.Min(body.Length, 400)]}");
                }
            }
        });
        return (sent, faults);
    }

    private static byte[] Mutate(Seed seed, Random random)
    {
        var text = seed.Body;
        // Three out of four JSON bodies are changed as a tree; the rest, and bodies of other
        // types, go straight to the byte step. The text is parsed anew each time, so changes never
        // reach the shared seed.
        if (seed.ContentType == "application/json" && text.Length > 0 && random.Next(4) != 0)
        {
            var root = JsonNode.Parse(text)!;
            for (var n = random.Next(1, 4); n > 0; n--) root = MutateJson(root, random);
            text = root.ToJsonString(Writing);
            // Done on the text, because a JsonObject can't hold the same key twice.
            if (random.Next(5) == 0) text = DoubleAKey(text, random);
        }
        var bytes = Encoding.UTF8.GetBytes(text).ToList();
        // One body in three gets one to five byte changes; the others keep the result of the step
        // above, and some are therefore sent intact.
        var flips = random.Next(3) == 0 ? random.Next(1, 6) : 0;
        // The count is checked before each change because a cut at position 0 empties the list and
        // leaves no byte to pick.
        for (var k = 0; k < flips && bytes.Count > 0; k++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                // Flips a single bit: with a shift of 2, 'A' (0x41) becomes 'E' (0x45).
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes.Insert(at, (byte)random.Next(256)); break;
                // Drops 1 to 15 bytes, clipped to what is left: at position 8 of 10, at most two
                // go.
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 16))); break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                // Invalid UTF-8 has to be added at this stage, since the encoder above emits only
                // well-formed bytes.
                default: bytes.InsertRange(at, [0xC3, 0x28, 0xED, 0xA0, 0x80]); break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Changes one randomly chosen node in place and returns the same root, so the caller can apply
    /// it several times in a row.
    /// </summary>
    private static JsonNode MutateJson(JsonNode root, Random random)
    {
        var nodes = new List<JsonNode>();
        void Walk(JsonNode? n)
        {
            // JSON nulls have no node of their own, so they can't be chosen as the target.
            if (n is null) return;
            nodes.Add(n);
            if (n is JsonObject o) foreach (var (_, v) in o) Walk(v);
            if (n is JsonArray a) foreach (var v in a) Walk(v);
        }
        Walk(root);
        var target = nodes[random.Next(nodes.Count)];
        // One time in six the replacement is a nest of 1 to 399 levels, otherwise a hostile value.
        // The clone is needed because a node can sit in only one tree.
        var replacement = random.Next(6) == 0 ? Deep(random.Next(1, 400)) : Hostile[random.Next(Hostile.Length)]?.DeepClone();
        if (target.Parent is JsonObject parent)
        {
            // Looks the key up by reference, since two keys may hold equal values and only the
            // chosen node must change.
            var key = parent.First(p => ReferenceEquals(p.Value, target)).Key;
            // One time in four the key disappears with its subtree, which tests a missing field
            // rather than a bad one.
            if (random.Next(4) == 0) parent.Remove(key);
            else parent[key] = replacement;
        }
        else if (target.Parent is JsonArray array)
        {
            var index = array.IndexOf(target);
            if (random.Next(3) == 0) array.RemoveAt(index);
            else array[index] = replacement;
        }
        else if (target is JsonObject top && random.Next(2) == 0) top["unknownField"] = replacement;
        // The root has no parent and is never replaced; when it is the target, it gains an unknown
        // field half the time and otherwise stays as it was.
        return root;
    }

    /// <summary>
    /// Wraps a plain integer value from the inside out, three objects per level. Deep(1) gives
    /// {"mapValue":{"fields":{"a":{"integerValue":"1"}}}}, a valid Firestore map that strains only
    /// the depth.
    /// </summary>
    private static JsonNode Deep(int depth)
    {
        JsonNode n = new JsonObject { ["integerValue"] = "1" };
        for (var i = 0; i < depth; i++) n = new JsonObject { ["mapValue"] = new JsonObject { ["fields"] = new JsonObject { ["a"] = n } } };
        return n;
    }

    private static string DoubleAKey(string json, Random random)
    {
        // Starts at a random place and takes the next key that ends after it; with none left, the
        // text comes back unchanged.
        var at = json.IndexOf("\":", random.Next(json.Length), StringComparison.Ordinal);
        if (at < 0) return json;
        var start = json.LastIndexOf('"', at - 1);
        if (start < 0) return json;
        var key = json[start..(at + 2)];
        // Puts the key with a null in front of its first occurrence: {"a":1} becomes
        // {"a":null,"a":1}. The text still parses as JSON, and which value counts is up to the
        // reader.
        return json[..start] + key + "null," + json[start..];
    }

    /// <summary>
    /// Relies on a token of three parts joined by dots, as in a JWT, and spoils one part, the
    /// length or all the parts.
    /// </summary>
    private static string MutateToken(string token, Random random)
    {
        var parts = token.Split('.');
        // Base64url as JWTs use it: no padding, with - and _ for + and /. The damage then lies in
        // the decoded content and not in the encoding.
        static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        byte[] garbage = [.. "{\"alg\":\""u8, 0xFF, 0xFE, .. "\",\"kid\":1}"u8];
        // Replaces the first, second or third part, leaves the third out, cuts the token anywhere
        // (even to nothing), or removes one character from each part and puts "-_" in front, so
        // that a part of 10 characters becomes 11.
        return random.Next(6) switch
        {
            0 => B64(garbage) + "." + parts[1] + "." + parts[2],
            1 => parts[0] + "." + B64("{\"sub\":\"\\udc00\",\"exp\":1e400}"u8.ToArray()) + "." + parts[2],
            2 => parts[0] + "." + parts[1],
            3 => token[..random.Next(token.Length)],
            4 => parts[0] + "." + parts[1] + "." + B64(new byte[random.Next(1, 600)]),
            _ => string.Join('.', parts.Select(p => p.Length > 0 ? p.Remove(random.Next(p.Length), 1).Insert(0, "-_") : p)),
        };
    }

    /// <summary>
    /// A replacement whose text doesn't occur returns the URL as it was: ":commit" URLs hold no
    /// "alice". The last case keeps at least the leading slash, so that the result still resolves
    /// against the client's base address.
    /// </summary>
    private static string MutateUrl(string url, Random random) => random.Next(6) switch
    {
        0 => url + "%2F..%2F",
        1 => url.Replace("alice", "%00", StringComparison.Ordinal),
        2 => url.Replace("/v1/", "/v1//", StringComparison.Ordinal),
        3 => url + (url.Contains('?') ? "&" : "?") + "transaction=%FF%FE&pageToken=%%",
        4 => url.Replace("documents", "documents/__x__", StringComparison.Ordinal),
        _ => url[..random.Next(1, url.Length)],
    };
}
