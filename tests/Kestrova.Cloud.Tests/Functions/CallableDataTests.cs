/*
 * Covers how function replies turn into plain .NET values and how a function's name turns into its
 * URL. The first tests hand JSON text straight to CallableData, and the later ones only read a
 * callable's Url, so no request is sent.
 */
using System.Text.Json;
using Kestrova.Cloud.Functions;

namespace Kestrova.Cloud.Tests.Functions;

public class CallableDataTests
{
    [Fact]
    public void Replies_become_plain_maps()
    {
        using var doc = JsonDocument.Parse("""
            {"code": 1, "status": 4, "ratio": 0.5, "ok": true, "none": null, "name": "x",
             "big": {"@type": "type.googleapis.com/google.protobuf.Int64Value", "value": "9007199254740993"},
             "list": [1, "a", {"k": false}], "nested": {"@type": "something else", "value": "v"}}
            """);

        var map = CallableData.ToDictionary(doc.RootElement);

        // Whole numbers are expected as long, and a number with a fraction as double.
        Assert.Equal(1L, map["code"]);
        Assert.Equal(4L, map["status"]);
        Assert.Equal(0.5, map["ratio"]);
        Assert.Equal(true, map["ok"]);
        Assert.Null(map["none"]);
        Assert.Equal("x", map["name"]);
        // This is 2^53 + 1, which a double cannot hold: parsing by way of double would give
        // 9007199254740992.
        Assert.Equal(9007199254740993L, map["big"]);
        var list = Assert.IsType<List<object?>>(map["list"]);
        Assert.Equal(1L, list[0]);
        Assert.Equal(new Dictionary<string, object?> { ["k"] = false }, list[2]);
        Assert.Equal(new Dictionary<string, object?> { ["@type"] = "something else", ["value"] = "v" }, map["nested"]);
    }

    [Fact]
    public void Text_replies_holding_json_parse_into_maps()
    {
        Assert.Equal(new Dictionary<string, object?> { ["code"] = 1L }, CallableData.ParseObject("""{"code":1}"""));
        Assert.Throws<FormatException>(() => CallableData.ParseObject("not json"));
        // Valid JSON that is not an object fails with the same exception as text that does not
        // parse.
        Assert.Throws<FormatException>(() => CallableData.ParseObject("[1]"));
    }

    [Theory]
    [InlineData("avatar_equip", "http://127.0.0.1:9/kestrova-demo/us-central1/avatar_equip")]
    [InlineData("getServerTimestamp", "http://127.0.0.1:9/kestrova-demo/us-central1/getServerTimestamp")]
    public void Local_functions_live_under_project_and_region(string name, string url)
    {
        Assert.Equal(url, Offline.App.Functions.GetHttpsCallable(name).Url.AbsoluteUri);
    }

    [Fact]
    public void Hosted_functions_live_on_the_regional_host_and_names_are_checked()
    {
        // The lookup answers null for each variable, so the environment of the machine running the
        // test cannot change the URL.
        using var app = CloudApp.Create(Kestrova.Cloud.Settings.CloudSettings.FromEnvironment("k", getVariable: _ => null));

        Assert.Equal("https://us-central1-kestrova-demo.cloudfunctions.net/apiTransparentProxy",
            app.Functions.GetHttpsCallable("apiTransparentProxy").Url.AbsoluteUri);
        // The name becomes a path segment of the URL, where ".." could climb to another path and
        // an empty name would leave no function at all.
        Assert.Throws<ArgumentException>(() => app.Functions.GetHttpsCallable("../admin"));
        Assert.Throws<ArgumentException>(() => app.Functions.GetHttpsCallable(""));
    }
}
