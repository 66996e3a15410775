/*
 * Checks calls to the cloud functions: retries, failure replies, purchases, the server clock and
 * text judging. Most tests go through the fixture's local server as frank, while the two reply
 * parsers are fed hand-made dictionaries, which reaches shapes the server may not send. Frank's
 * account is shared by the class, and the purchase test changes his stars, so another test that
 * spends them would upset its final balance.
 */
namespace Kestrova.Avatar.Tests.Data;

public class CloudFunctionsTests : DataTest, IClassFixture<DataCloudFixture>
{
    private const string Failed = "Failed get http callable with name: ";
    private readonly DataCloudFixture cloud;

    public CloudFunctionsTests(DataCloudFixture cloud)
    {
        this.cloud = cloud;
        // The test framework builds a new instance for each test, so frank's shared app is
        // published again even after a test that published an app of its own and disposed it.
        UseApp(cloud.App("frank"));
    }

    [Fact]
    public void The_server_clock_comes_in_local_time()
    {
        Assert.Equal(DataCloudFixture.ServerNow.LocalDateTime, Await(FirebaseFunctionsService.GetServerTimeStamp()));
    }

    /// <summary>
    /// With 2 broken attempts the third one answers; with 3 the last try fails too and the failure
    /// reply comes back. Either way exactly 3 attempts are made, which is the limit passed to the
    /// call.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_call_is_tried_three_times_in_a_row(int brokenAttempts, bool answered)
    {
        using var network = new FlakyNetwork("getServerTimestamp", brokenAttempts);
        // Signing in goes through the same handler, yet the count below is still 3, so sign-in
        // requests are not counted as attempts. The app is disposed before the network it uses, as
        // using declarations end in reverse order.
        using var app = Await(cloud.SignInAsync("frank", network));
        UseApp(app);

        var reply = Await(FirebaseFunctionsService.CallFirebaseFunction("getServerTimestamp", new Dictionary<string, object?>(), 3));

        Assert.Equal(3, network.Attempts);
        if (answered)
        {
            Assert.Equal(1L, reply["code"]);
            Assert.Equal(DataCloudFixture.ServerNow.ToUnixTimeMilliseconds(), reply["now"]);
        }
        else
        {
            Assert.Equal(new Dictionary<string, object?> { ["code"] = 0, ["error"] = Failed + "getServerTimestamp" }, reply);
        }
        // The line is expected in both cases, because even the answered call failed twice first.
        Assert.True(LogSink.Contains("Kestrova FirebaseFunctionsService = FirebaseFunctionsService call function getServerTimestamp failed."));
    }

    /// <summary>
    /// A null argument dictionary is accepted, and the error ends with the name exactly as it was
    /// given.
    /// </summary>
    [Theory]
    [InlineData("not a function name")]
    [InlineData("no_such_function")]
    public void A_function_that_cannot_be_called_answers_code_0_with_its_name(string name)
    {
        var reply = Await(FirebaseFunctionsService.CallFirebaseFunction(name, null, 3));

        Assert.Equal(new Dictionary<string, object?> { ["code"] = 0, ["error"] = Failed + name }, reply);
    }

    [Fact]
    public void An_outfit_is_bought_once_under_its_order_id()
    {
        List<AvatarEquipModel> outfit =
        [
            new("equips/eq-hair2", null, 40, false, true, false, false, "#111111", null, null, AvatarEquipModel.SingleType),
        ];
        // The three purchases below share this id, and a new one per run keeps it from matching an
        // earlier order.
        var order = Guid.NewGuid().ToString("N");

        // The total must match the item's price: 39 against 40 is refused with status 2. The
        // refusal does not use up the order id, since the same id then buys with status 1, and
        // only the repeat gets status 4.
        var wrongTotal = Await(FirebaseFunctionsService.AvatarEquip("frank", "inv-frank", "frank-s1", order, 39, "", "", false, outfit));
        var bought = Await(FirebaseFunctionsService.AvatarEquip("frank", "inv-frank", "frank-s1", order, 40, "", "", false, outfit));
        var again = Await(FirebaseFunctionsService.AvatarEquip("frank", "inv-frank", "frank-s1", order, 40, "", "", false, outfit));

        Assert.Equal(new Dictionary<string, int> { ["code"] = 1, ["status"] = 2 }, wrongTotal);
        Assert.Equal(new Dictionary<string, int> { ["code"] = 1, ["status"] = 1 }, bought);
        Assert.Equal(new Dictionary<string, int> { ["code"] = 1, ["status"] = 4 }, again);
        Assert.True(Await(Store.RefreshCurrentUserRecord("frank")));
        // The repeat must not charge again: a second 40 would leave 20 stars and not 60.
        Assert.Equal(60, Store.CurrentUser!.Stars);
    }

    /// <summary>
    /// Each row holds a reply, then the code and status expected from it. Numbers may come as
    /// integers or as numeric strings; a missing, null, zero or non-numeric code, or a missing
    /// status, gives the fallback of 1 and 2.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>, int, int> EquipReplies => new()
    {
        { new() { ["code"] = 1L, ["status"] = 3L }, 1, 3 },
        { new() { ["code"] = "1", ["status"] = "4" }, 1, 4 },
        { new() { ["code"] = 1L }, 1, 2 },
        { new() { ["code"] = 0L, ["status"] = 1L }, 1, 2 },
        { new() { ["code"] = "0", ["status"] = 1L }, 1, 2 },
        { new() { ["code"] = null, ["status"] = 1L }, 1, 2 },
        { new() { ["status"] = 1L }, 1, 2 },
        { new() { ["code"] = 0, ["error"] = Failed + "apiTransparentProxy" }, 1, 2 },
        { new() { ["code"] = "one", ["status"] = 1L }, 1, 2 },
    };

    /// <summary>
    /// A reply of code "1" and status "4" is passed on as 1 and 4. With code 0 and status 1 the
    /// result is 1 and 2, so a refused call can never look like a completed purchase, which has
    /// status 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(EquipReplies))]
    public void The_purchase_reply_is_the_server_answer_only_with_a_code_other_than_0_and_a_status(
        Dictionary<string, object?> reply, int code, int status)
    {
        Assert.Equal(new Dictionary<string, int> { ["code"] = code, ["status"] = status }, FirebaseFunctionsService.ParseAvatarEquipReply(reply));
    }

    [Fact]
    public void A_clock_reply_without_now_gives_the_device_time()
    {
        var before = DateTime.Now;
        var withoutNow = FirebaseFunctionsService.ServerTimeFromReply(new Dictionary<string, object?> { ["code"] = 1L });
        // A time sent along with code 0 is ignored, so 5 milliseconds after the epoch must not
        // come back.
        var refused = FirebaseFunctionsService.ServerTimeFromReply(new Dictionary<string, object?> { ["code"] = 0L, ["now"] = 5L });
        var after = DateTime.Now;
        // 86,400,000 milliseconds are 24 × 60 × 60 × 1000, one day after the epoch, hence 2
        // January 1970 UTC turned into local time. The code is a string here and still counts as
        // success.
        var given = FirebaseFunctionsService.ServerTimeFromReply(new Dictionary<string, object?> { ["code"] = "1", ["now"] = 86_400_000L });

        Assert.InRange(withoutNow, before, after);
        Assert.InRange(refused, before, after);
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc).ToLocalTime(), given);
    }

    [Fact]
    public void The_text_judge_and_the_time_out_probe_answer_by_value()
    {
        TransferDataManager.GetInstance().userID = "frank";

        Assert.True(Await(FirebaseFunctionsService.JudgeText("Finn the Brave", "name")));
        // Text made of spaces alone is refused, although it is not empty.
        Assert.False(Await(FirebaseFunctionsService.JudgeText("   ", "name")));
        Assert.True(Await(FirebaseFunctionsService.TestTimeOut()));
    }
}
