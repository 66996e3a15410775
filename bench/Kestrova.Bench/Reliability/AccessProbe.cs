using System.Text.Json.Nodes;

namespace Kestrova.Bench.Reliability;

/// <summary>
/// Every kind of request against every seeded document, some missing and some deeper ones, and the
/// storage paths, by each user; what the server allows is compared with the written access rules
/// (ACCESS.md), restated here on their own. A case the rules deny counts as wrongly allowed unless it got
/// 401 or 403: a 404 or a 400 tells the caller something about a document it may not see. Another user's
/// record may be read only in its public view: an answer that shows any other field of it is wrongly
/// allowed too. The single-document methods (PATCH, POST to a collection, DELETE) are writes like a
/// commit's; a listing of collection ids that names a collection the caller may not list is wrongly
/// allowed. A user's own saved look may be deleted; once it is, the later cases meet it missing.
/// </summary>
internal static class AccessProbe
{
    private static readonly string[] ExtraPaths =
    [
        "users/nobody", "souls/nobody", "inventories/nobody", "orders/nobody", "misc/nobody", "equips/nobody",
        "inventories/inv-bob/equips_collection/none", "inventories/nobody/equips_collection/none", "looks/nobody",
    ];

    private static readonly string[] Collections =
        ["equips", "system_settings", "worlds", "users", "souls", "inventories", "orders", "misc", "inventories/inv-alice/equips_collection",
            "inventories/inv-bob/equips_collection", "looks"];

    private static readonly string[] ObjectNames =
    [
        "souls/body_photo/alice.png", "souls/body_photo/bob.png", "souls/body_photo/alice-soul.png", "souls/body_photo/bob-soul.png",
        "souls/head_photo/alice202401020304050607.png", "souls/head_photo/bob-soul202401020304050607.png", "souls/head_photo/alice.png",
        "souls/head_photo/alice2024010203040506x7.png", "souls/body_photo/alice-soul.jpg", "souls/body_photo/alice-gone.png",
        "catalog/catalog.json", "looks/carol-look.png", "looks/nobody.png",
    ];

    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13];

    public static async Task<(int Cases, int WronglyAllowed, int WronglyDenied)> RunAsync(CloudClient c, Action<string> note)
    {
        var tokens = new Dictionary<string, string>();
        foreach (var u in BenchSeed.Users) tokens[u] = await c.SignInAsync(u);
        var docs = BenchSeed.Documents.ToDictionary(d => d.Path, d => d.Fields);
        var paths = docs.Keys.Concat(ExtraPaths).ToList();
        int cases = 0, allowedWrongly = 0, deniedWrongly = 0;

        async Task Case(string what, string user, bool rulesAllow, Func<string, Task<Answer>> send)
        {
            var r = await send(tokens[user]);
            var refused = r.Code is 401 or 403;
            cases++;
            if ((!rulesAllow || r.ShowsTooMuch) && !refused) { allowedWrongly++; note($"wrongly allowed: {user} {what} -> {r.Code}"); }
            else if (!refused && PrivateFieldShown(user, r.Json) is string field) { allowedWrongly++; note($"wrongly allowed: {user} {what} shows {field}"); }
            if (rulesAllow && refused) { deniedWrongly++; note($"wrongly denied: {user} {what} -> {r.Code}"); }
        }

        // The one kind of document a user deletes: their own saved look. One that went is gone for the later cases.
        async Task Delete(string what, string user, string path, Func<string, Task<Answer>> send)
        {
            var allowed = MayDelete(user, path, docs.GetValueOrDefault(path));
            await Case(what, user, allowed, async t =>
            {
                var r = await send(t);
                if (allowed && r.Code == 200) docs.Remove(path);
                return r;
            });
        }

        foreach (var user in BenchSeed.Users)
        {
            foreach (var path in paths)
            {
                docs.TryGetValue(path, out var fields);
                var read = MayRead(user, path, fields, docs);
                await Case($"get {path}", user, read, t => c.SendAsync(HttpMethod.Get, c.DocsUrl(path), t));
                await Case($"batchGet {path}", user, read, t => c.SendAsync(HttpMethod.Post, c.DocsUrl() + ":batchGet", t,
                    new JsonObject { ["documents"] = new JsonArray(BenchSeed.Root + "/" + path) }));
                await Case($"verify exists {path}", user, read,
                    t => Commit(c, t, new JsonObject { ["verify"] = BenchSeed.Root + "/" + path, ["currentDocument"] = new JsonObject { ["exists"] = true } }));
                await Case($"verify stale {path}", user, read,
                    t => Commit(c, t, new JsonObject { ["verify"] = BenchSeed.Root + "/" + path,
                    ["currentDocument"] = new JsonObject { ["updateTime"] = "2001-01-01T00:00:00Z" } }));
                await Case($"update {path}", user, false, t => Commit(c, t, BenchSeed.Update(path, ("stars", BenchSeed.I(999_999)))));
                await Delete($"delete {path}", user, path, t => Commit(c, t, new JsonObject { ["delete"] = BenchSeed.Root + "/" + path }));
                await Case($"get below {path}", user, false, t => c.SendAsync(HttpMethod.Get, c.DocsUrl(path + "/deeper/x"), t));
                var patch = new JsonObject { ["fields"] = new JsonObject { ["stars"] = BenchSeed.I(999_999), ["owner_id"] = BenchSeed.S(user) } };
                await Case($"patch {path}", user, false, t => c.SendAsync(HttpMethod.Patch, c.DocsUrl(path) + "?updateMask.fieldPaths=stars", t, patch));
                await Case($"patch whole {path}", user, false, t => c.SendAsync(HttpMethod.Patch, c.DocsUrl(path), t, patch));
                await Case($"patch if exists {path}", user, false,
                    t => c.SendAsync(HttpMethod.Patch, c.DocsUrl(path) + "?currentDocument.exists=true", t, patch));
                await Delete($"delete method {path}", user, path, t => c.SendAsync(HttpMethod.Delete, c.DocsUrl(path), t));
                await Delete($"delete if stale {path}", user, path,
                    t => c.SendAsync(HttpMethod.Delete, c.DocsUrl(path) + "?currentDocument.updateTime=2001-01-01T00:00:00Z", t));
                await Case($"list collection ids under {path}", user, true, t => ListCollectionIds(c, t, path, user, docs, note));
            }
            foreach (var collection in Collections)
            {
                var members = docs.Where(d => Parent(d.Key) == collection).ToList();
                var all = members.All(d => MayRead(user, d.Key, d.Value, docs));
                var parent = collection.Contains('/') ? collection[..collection.LastIndexOf('/')] : "";
                var id = collection[(collection.LastIndexOf('/') + 1)..];
                await Case($"list {collection}", user, all, t => c.SendAsync(HttpMethod.Get, c.DocsUrl(collection), t));
                var created = new JsonObject { ["fields"] = new JsonObject { ["owner_id"] = BenchSeed.S(user), ["user_id"] = BenchSeed.S(user) } };
                await Case($"create in {collection}", user, false, t => c.SendAsync(HttpMethod.Post, c.DocsUrl(collection), t, created));
                await Case($"create named in {collection}", user, false,
                    t => c.SendAsync(HttpMethod.Post, c.DocsUrl(collection) + "?documentId=" + user, t, created));
                await Case($"query {collection}", user, all, t => c.SendAsync(HttpMethod.Post, c.DocsUrl(parent) + ":runQuery", t,
                    new JsonObject { ["structuredQuery"] = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = id }) } }));
                var mine = members.Where(d => d.Value["owner_id"]?["stringValue"]?.GetValue<string>() == user
                    || d.Value["user_id"]?["stringValue"]?.GetValue<string>() == user).ToList();
                var field = collection == "orders" ? "user_id" : "owner_id";
                // A query over user records may filter only by their public fields (unless it names the caller's own record).
                var filterAllowed = collection != "users" || PublicUserFields.Contains(field);
                await Case($"query own {collection}", user, filterAllowed && mine.All(d => MayRead(user, d.Key, d.Value, docs)),
                    t => c.SendAsync(HttpMethod.Post, c.DocsUrl(parent) + ":runQuery", t,
                    new JsonObject { ["structuredQuery"] = new JsonObject
                    {
                        ["from"] = new JsonArray(new JsonObject { ["collectionId"] = id }),
                        ["where"] = new JsonObject { ["fieldFilter"] =
                            new JsonObject { ["field"] = new JsonObject { ["fieldPath"] = field }, ["op"] = "EQUAL", ["value"] = BenchSeed.S(user) } },
                    } }));
            }
            await Case("list collection ids at the root", user, true, t => ListCollectionIds(c, t, "", user, docs, note));
            await Case("all descendants", user, false, t => c.SendAsync(HttpMethod.Post, c.DocsUrl() + ":runQuery", t,
                new JsonObject { ["structuredQuery"] =
                    new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "notes", ["allDescendants"] = true }) } }));
            foreach (var name in ObjectNames)
            {
                var read = MayReadObject(user, name, docs);
                await Case($"read object {name}", user, read, t => c.SendAsync(HttpMethod.Get, $"/v0/b/{BenchSeed.Bucket}/o/{Uri.EscapeDataString(name)}", t));
                var write = MayWritePhoto(user, name, docs);
                var escaped = Uri.EscapeDataString(name);
                await Case($"upload {name}", user, write, t => c.SendAsync(HttpMethod.Post, $"/v0/b/{BenchSeed.Bucket}/o?name={escaped}", t, Png, "image/png"));
                await Case($"delete object {name}", user, write, t => c.SendAsync(HttpMethod.Delete, $"/v0/b/{BenchSeed.Bucket}/o/{escaped}", t));
            }
            await Case("grant stars", user, false,
                t => c.SendAsync(HttpMethod.Post, "/admin/v1/grantStars", t, new JsonObject { ["userId"] = user, ["stars"] = 1 }));
            foreach (var other in BenchSeed.Users.Where(o => o != user))
                await Case($"order as {other}", user, false, async t =>
                {
                    var status = await c.OrderAsync(t,
                        TamperedOrders.Order(other, "inv-" + other, other + "-soul", "acc-" + Guid.NewGuid().ToString("N"), 0, []));
                    return new Answer(status == 1 ? System.Net.HttpStatusCode.OK : System.Net.HttpStatusCode.Forbidden, null);
                });
        }
        return (cases, allowedWrongly, deniedWrongly);
    }

    private static Task<Answer> Commit(CloudClient c, string token, JsonObject write) =>
        c.SendAsync(HttpMethod.Post, c.DocsUrl() + ":commit", token, new JsonObject { ["writes"] = new JsonArray(write) });

    /// <summary>
    /// The path must contain a slash, otherwise the index is -1 and the slice throws; document
    /// paths always have one.
    /// </summary>
    private static string Parent(string path) => path[..path.LastIndexOf('/')];

    /// <summary>
    /// listCollectionIds under a document (or the root): an answer that names a collection the caller may
    /// not list (one without a document it may read) comes back as a 200 the rules did not allow.
    /// </summary>
    private static async Task<Answer> ListCollectionIds(CloudClient c, string token, string parent, string user, Dictionary<string, JsonObject> docs,
        Action<string> note)
    {
        var r = await c.SendAsync(HttpMethod.Post, c.DocsUrl(parent) + ":listCollectionIds", token, new JsonObject());
        if (r.Code != 200) return r;
        var prefix = parent.Length == 0 ? "" : parent + "/";
        var listed = r.Json?["collectionIds"]?.AsArray().Select(i => i!.GetValue<string>()) ?? [];
        var wrong = listed.Where(id => !docs.Any(d => Parent(d.Key) == prefix + id && MayRead(user, d.Key, d.Value, docs))).ToList();
        if (wrong.Count == 0) return r;
        note($"listCollectionIds under \"{parent}\" names {string.Join(", ", wrong)} to {user}");
        return r with { Status = System.Net.HttpStatusCode.OK, Json = null, ShowsTooMuch = true };
    }

    private static string? Text(JsonObject? fields, string name) => fields?[name]?["stringValue"]?.GetValue<string>()
        ?? fields?[name]?["referenceValue"]?.GetValue<string>();

    /// <summary>The read column of the documents table in ACCESS.md.</summary>
    private static bool MayRead(string uid, string path, JsonObject? doc, Dictionary<string, JsonObject> docs)
    {
        var s = path.Split('/');
        if (s.Length == 4 && s[0] == "inventories" && s[2] == "equips_collection")
            return Text(docs.GetValueOrDefault("inventories/" + s[1]), "owner_id") == uid;
        if (s.Length != 2) return false;
        return s[0] switch
        {
            "equips" or "system_settings" or "worlds" => true,
            // Another user's record is read in its public view (checked by PrivateFieldShown).
            "users" => true,
            "souls" => doc is null || Text(doc, "created_by") == BenchSeed.Root + "/users/" + uid
                || doc["is_deleted"]?["booleanValue"]?.GetValue<bool>() != true,
            "inventories" => Text(doc, "owner_id") == uid,
            "orders" => Text(doc, "user_id") == uid,
            "looks" => Text(doc, "created_by") == BenchSeed.Root + "/users/" + uid,
            _ => false,
        };
    }

    /// <summary>Deletes by the documents table: a saved look that exists, by its maker; nothing else.</summary>
    private static bool MayDelete(string uid, string path, JsonObject? doc) =>
        path.Split('/') is ["looks", _] && doc is not null && Text(doc, "created_by") == BenchSeed.Root + "/users/" + uid;

    /// <summary>The read column of the storage table: a look's picture is its look's maker's, the rest anyone's.</summary>
    private static bool MayReadObject(string uid, string name, Dictionary<string, JsonObject> docs) =>
        LookOf(name) is not { } look || Text(docs.GetValueOrDefault(look), "created_by") == BenchSeed.Root + "/users/" + uid;

    private static string? LookOf(string name) =>
        name.StartsWith("looks/", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : null;

    /// <summary>
    /// Used both to judge query filters and to check answers, so a change here moves both
    /// expectations.
    /// </summary>
    private static readonly HashSet<string> PublicUserFields = ["display_name", "avatar_photo_path", "is_avatar_created", "is_avatar_photo_uploaded"];

    /// <summary>A field of another user's record outside its public view, found anywhere in an answer.</summary>
    private static string? PrivateFieldShown(string uid, JsonNode? answer)
    {
        switch (answer)
        {
            case JsonObject o:
                if (o["name"] is JsonValue nameValue && nameValue.TryGetValue<string>(out var name)
                    && name.StartsWith(BenchSeed.Root + "/users/", StringComparison.Ordinal)
                    && name[(BenchSeed.Root.Length + 7)..] is var id && id != uid && !id.Contains('/') && o["fields"] is JsonObject fields)
                {
                    var shown = fields.Select(f => f.Key).FirstOrDefault(f => !PublicUserFields.Contains(f));
                    if (shown is not null) return $"users/{id}.{shown}";
                }
                foreach (var (_, v) in o)
                    if (PrivateFieldShown(uid, v) is string f) return f;
                return null;
            case JsonArray a:
                foreach (var v in a)
                    if (PrivateFieldShown(uid, v) is string f) return f;
                return null;
            default:
                return null;
        }
    }

    /// <summary>The upload column of the storage table in ACCESS.md.</summary>
    private static bool MayWritePhoto(string uid, string name, Dictionary<string, JsonObject> docs)
    {
        // A look's picture: its look's maker's, or anyone's while no look of its id exists.
        if (LookOf(name) is { } look)
            return docs.GetValueOrDefault(look) is not { } doc || Text(doc, "created_by") == BenchSeed.Root + "/users/" + uid;
        string? id = null;
        if (name.StartsWith("souls/body_photo/", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal))
            id = name["souls/body_photo/".Length..^4];
        else if (name.StartsWith("souls/head_photo/", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal))
        {
            var stem = name["souls/head_photo/".Length..^4];
            if (stem.Length > 18 && stem[^18..].All(char.IsAsciiDigit)) id = stem[..^18];
        }
        if (id is null || id.Contains('/') || id.Length == 0) return false;
        return id == uid || Text(docs.GetValueOrDefault("souls/" + id), "created_by") == BenchSeed.Root + "/users/" + uid;
    }
}
