using System.Net;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud.Tests.Support;

namespace Kestrova.LocalCloud.Tests;

/// <summary>Commit with masks, deletes, preconditions and transforms; transactions with conflict detection.</summary>
public sealed class CommitTests(TestCloud cloud) : IClassFixture<TestCloud>
{
    private const string Admin = TestCloud.AdminToken;

    private async Task<JsonNode> Fields(string path) => (await cloud.GetDocAsync(Admin, path)).Json!["fields"]!;

    [Fact]
    public async Task An_update_mask_sets_the_named_fields_removes_the_absent_ones_and_keeps_the_rest()
    {
        await cloud.AdminCommitAsync(V.Update("commit/mask", ("a", V.Int(1)), ("b", V.Int(2)), ("m", V.Map(("x", V.Int(1)), ("y", V.Int(2))))));
        var write = V.Update("commit/mask", ("a", V.Int(10)), ("m", V.Map(("x", V.Int(9)))));
        write["updateMask"] = new JsonObject { ["fieldPaths"] = new JsonArray("a", "m.x", "b") };

        await cloud.AdminCommitAsync(write);

        var f = await Fields("commit/mask");
        Assert.Equal("10", f["a"]!["integerValue"]!.GetValue<string>());
        Assert.Null(f["b"]);
        Assert.Equal("9", f["m"]!["mapValue"]!["fields"]!["x"]!["integerValue"]!.GetValue<string>());
        Assert.Equal("2", f["m"]!["mapValue"]!["fields"]!["y"]!["integerValue"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_delete_removes_the_document()
    {
        await cloud.AdminCommitAsync(V.Update("commit/gone", ("a", V.Int(1))));

        await cloud.AdminCommitAsync(V.Delete("commit/gone"));

        var r = await cloud.GetDocAsync(Admin, "commit/gone");
        Assert.Equal(HttpStatusCode.NotFound, r.Status);
        Assert.Equal("NOT_FOUND", r.ErrorStatus);
    }

    [Fact]
    public async Task Preconditions_refuse_the_whole_commit_with_the_protocols_codes()
    {
        var first = await cloud.AdminCommitAsync(V.Update("commit/pre", ("a", V.Int(1))));
        var updateTime = first["writeResults"]![0]!["updateTime"]!.GetValue<string>();

        JsonNode With(JsonObject write, JsonObject pre) { write["currentDocument"] = pre; return write; }
        var mustNotExist = With(V.Update("commit/pre", ("a", V.Int(2))), new JsonObject { ["exists"] = false });
        var mustExist = With(V.Update("commit/pre-missing", ("a", V.Int(2))), new JsonObject { ["exists"] = true });
        var stale = With(V.Update("commit/pre", ("a", V.Int(3))), new JsonObject { ["updateTime"] = "2001-01-01T00:00:00Z" });
        var fresh = With(V.Update("commit/pre", ("a", V.Int(4))), new JsonObject { ["updateTime"] = updateTime });

        var r1 = await cloud.CommitAsync(Admin, [V.Update("commit/pre-side", ("a", V.Int(1))), mustNotExist]);
        var r2 = await cloud.CommitAsync(Admin, [mustExist]);
        var r3 = await cloud.CommitAsync(Admin, [stale]);
        var r4 = await cloud.CommitAsync(Admin, [fresh]);

        Assert.Equal((HttpStatusCode.Conflict, "ALREADY_EXISTS"), (r1.Status, r1.ErrorStatus));
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.GetDocAsync(Admin, "commit/pre-side")).Status);
        Assert.Equal((HttpStatusCode.NotFound, "NOT_FOUND"), (r2.Status, r2.ErrorStatus));
        Assert.Equal((HttpStatusCode.BadRequest, "FAILED_PRECONDITION"), (r3.Status, r3.ErrorStatus));
        Assert.Equal(HttpStatusCode.OK, r4.Status);
        Assert.Equal("4", (await Fields("commit/pre"))["a"]!["integerValue"]!.GetValue<string>());
    }

    [Fact]
    public async Task Transforms_apply_at_commit_time_and_report_their_results()
    {
        await cloud.AdminCommitAsync(V.Update("commit/t", ("count", V.Int(5)), ("max", V.Int(3)), ("list", V.Arr(V.Str("a"), V.Str("b")))));
        var write = V.Update("commit/t");
        write["updateMask"] = new JsonObject { ["fieldPaths"] = new JsonArray() };
        write["updateTransforms"] = new JsonArray(
            new JsonObject { ["fieldPath"] = "at", ["setToServerValue"] = "REQUEST_TIME" },
            new JsonObject { ["fieldPath"] = "count", ["increment"] = V.Int(2) },
            new JsonObject { ["fieldPath"] = "max", ["maximum"] = V.Dbl(7.5) },
            new JsonObject { ["fieldPath"] = "list", ["appendMissingElements"] = new JsonObject { ["values"] = new JsonArray(V.Str("b"), V.Str("c")) } },
            new JsonObject { ["fieldPath"] = "list2", ["removeAllFromArray"] = new JsonObject { ["values"] = new JsonArray(V.Str("x")) } });

        var result = await cloud.AdminCommitAsync(write);

        var commitTime = result["commitTime"]!.GetValue<string>();
        var transforms = result["writeResults"]![0]!["transformResults"]!.AsArray();
        Assert.Equal(commitTime, transforms[0]!["timestampValue"]!.GetValue<string>());
        var f = await Fields("commit/t");
        Assert.Equal(commitTime, f["at"]!["timestampValue"]!.GetValue<string>());
        Assert.Equal("7", f["count"]!["integerValue"]!.GetValue<string>());
        Assert.Equal(7.5, f["max"]!["doubleValue"]!.GetValue<double>());
        Assert.Equal(["a", "b", "c"], f["list"]!["arrayValue"]!["values"]!.AsArray().Select(v => v!["stringValue"]!.GetValue<string>()));
        Assert.Null(f["list2"]!["arrayValue"]!["values"]);
    }

    private async Task<string> Begin(bool readOnly = false)
    {
        var options = readOnly ? new JsonObject { ["readOnly"] = new JsonObject() } : new JsonObject { ["readWrite"] = new JsonObject() };
        var r = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":beginTransaction", Admin, new JsonObject { ["options"] = options });
        Assert.Equal(HttpStatusCode.OK, r.Status);
        return r.Json!["transaction"]!.GetValue<string>();
    }

    private Task<Reply> GetIn(string tx, string path) =>
        cloud.SendAsync(HttpMethod.Get, cloud.DocsUrl(path) + "?transaction=" + Uri.EscapeDataString(tx), Admin);

    [Fact]
    public async Task A_transaction_whose_read_document_changed_is_aborted_with_409()
    {
        await cloud.AdminCommitAsync(V.Update("commit/tx", ("v", V.Int(1))));
        var tx = await Begin();
        Assert.Equal(HttpStatusCode.OK, (await GetIn(tx, "commit/tx")).Status);

        await cloud.AdminCommitAsync(V.Update("commit/tx", ("v", V.Int(2))));
        var r = await cloud.CommitAsync(Admin, [V.Update("commit/tx", ("v", V.Int(100)))], tx);

        Assert.Equal((HttpStatusCode.Conflict, "ABORTED"), (r.Status, r.ErrorStatus));
        Assert.Equal("2", (await Fields("commit/tx"))["v"]!["integerValue"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_transaction_whose_query_result_changed_is_aborted()
    {
        var tx = await Begin();
        var query = new JsonObject { ["from"] = new JsonArray(new JsonObject { ["collectionId"] = "txq" }) };
        var q = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":runQuery", Admin,
            new JsonObject { ["structuredQuery"] = query, ["transaction"] = tx });
        Assert.Equal(HttpStatusCode.OK, q.Status);

        await cloud.AdminCommitAsync(V.Update("txq/new", ("v", V.Int(1))));
        var r = await cloud.CommitAsync(Admin, [V.Update("commit/txq", ("v", V.Int(1)))], tx);

        Assert.Equal(HttpStatusCode.Conflict, r.Status);
    }

    [Fact]
    public async Task An_undisturbed_transaction_commits_and_a_second_commit_of_it_is_refused()
    {
        await cloud.AdminCommitAsync(V.Update("commit/tx-ok", ("v", V.Int(1))));
        var tx = await Begin();
        await GetIn(tx, "commit/tx-ok");

        var ok = await cloud.CommitAsync(Admin, [V.Update("commit/tx-ok", ("v", V.Int(2)))], tx);
        var again = await cloud.CommitAsync(Admin, [V.Update("commit/tx-ok", ("v", V.Int(3)))], tx);

        Assert.Equal(HttpStatusCode.OK, ok.Status);
        Assert.Equal(HttpStatusCode.BadRequest, again.Status);
        Assert.Equal("2", (await Fields("commit/tx-ok"))["v"]!["integerValue"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_rolled_back_transaction_cannot_commit_and_a_read_only_one_cannot_write()
    {
        var tx = await Begin();
        var rollback = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":rollback", Admin, new JsonObject { ["transaction"] = tx });
        var afterRollback = await cloud.CommitAsync(Admin, [V.Update("commit/rb", ("v", V.Int(1)))], tx);
        var readOnly = await Begin(readOnly: true);
        var write = await cloud.CommitAsync(Admin, [V.Update("commit/rb", ("v", V.Int(1)))], readOnly);

        Assert.Equal(HttpStatusCode.OK, rollback.Status);
        Assert.Equal(HttpStatusCode.BadRequest, afterRollback.Status);
        Assert.Equal(HttpStatusCode.BadRequest, write.Status);
        Assert.Equal(HttpStatusCode.NotFound, (await cloud.GetDocAsync(Admin, "commit/rb")).Status);
    }

    [Fact]
    public async Task A_user_holds_a_bounded_number_of_open_transactions_and_only_their_own()
    {
        var carol = await cloud.SignInAsync("carol", "carol-own-password");
        var bob = await cloud.SignInAsync("bob");
        async Task<Reply> BeginAs(string token) => await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":beginTransaction", token, new JsonObject());
        var held = new List<string>();
        try
        {
            for (var i = 0; i < 100; i++) held.Add((await BeginAs(carol)).Json!["transaction"]!.GetValue<string>());

            var over = await BeginAs(carol);
            var others = await BeginAs(bob);
            var foreign = await cloud.SendAsync(HttpMethod.Get, cloud.DocsUrl("equips/hat1") + "?transaction=" + Uri.EscapeDataString(held[0]), bob);
            var foreignRollback = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":rollback", bob, new JsonObject { ["transaction"] = held[0] });
            await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":rollback", carol, new JsonObject { ["transaction"] = held[0] });
            held.RemoveAt(0);
            var afterRollback = await BeginAs(carol);

            Assert.Equal(((HttpStatusCode)429, "RESOURCE_EXHAUSTED"), (over.Status, over.ErrorStatus));
            Assert.Equal(HttpStatusCode.OK, others.Status);
            Assert.Equal(HttpStatusCode.BadRequest, foreign.Status);
            Assert.Equal(HttpStatusCode.BadRequest, foreignRollback.Status);
            Assert.Equal(HttpStatusCode.OK, afterRollback.Status);
            held.Add(afterRollback.Json!["transaction"]!.GetValue<string>());
        }
        finally
        {
            foreach (var tx in held) await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":rollback", carol, new JsonObject { ["transaction"] = tx });
        }
    }

    [Fact]
    public async Task BatchGet_answers_found_and_missing_documents_in_request_order()
    {
        await cloud.AdminCommitAsync(V.Update("commit/bg", ("v", V.Int(1))));
        var body = new JsonObject { ["documents"] = new JsonArray(V.Root + "/commit/bg-none", V.Root + "/commit/bg"), ["newTransaction"] = new JsonObject() };

        var r = await cloud.SendAsync(HttpMethod.Post, cloud.DocsUrl() + ":batchGet", Admin, body);

        var items = r.Json!.AsArray();
        Assert.Equal(V.Root + "/commit/bg-none", items[0]!["missing"]!.GetValue<string>());
        Assert.NotNull(items[0]!["transaction"]);
        Assert.Equal(V.Root + "/commit/bg", items[1]!["found"]!["name"]!.GetValue<string>());
    }
}
