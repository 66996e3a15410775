/*
 * Feeds raw JSON strings to the receiver singleton TransferDataService and checks three effects:
 * the values stored in the TransferDataManager singleton, the lines logged, and how often
 * InfoReceivedFromFlutterEvent is raised. The constructor fetches both singletons and registers
 * the counting handler, so each test starts by sending a message. A message can be stored in part
 * without being announced, which is why most tests check values and event count separately. The
 * last test goes through HostBridge instead, where object and method are found by name.
 */
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Host;

public class HostContextTests : EngineTest
{
    private readonly TransferDataService service;
    private readonly TransferDataManager ctx;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this count starts at zero
    /// every time.
    /// </summary>
    private int infoEvents;

    public HostContextTests()
    {
        service = TransferDataService.GetInstance();
        ctx = TransferDataManager.GetInstance();
        EventBus.Register<InfoReceivedFromFlutterEvent>(() => infoEvents++);
    }

    /// <summary>
    /// Enough keys for the message to be announced, but without isTiwn and worldName, so sending it
    /// second shows that absent keys leave earlier values in place.
    /// </summary>
    private const string Complete = """{"userId":"u1","ugcId":"s1","isVisitor":false,"worldId":"w1"}""";

    [Fact]
    public void A_complete_context_is_stored_and_announced_each_time()
    {
        // The flags come as the text "TRUE" and the number 1, and worldId as a bare number; they
        // must be read as true, true and "42".
        service.ReceiveFlutterData("""{"userId":"u1","ugcId":"s1","isVisitor":"TRUE","isTiwn":1,"worldId":42,"worldName":"Harbour"}""");
        Assert.Equal(("u1", "s1", "42", "Harbour"), (ctx.UserID, ctx.UGCID, ctx.WorldId, ctx.WorldName));
        Assert.True(ctx.IsVisitor);
        Assert.True(ctx.IsTiwn);
        Assert.True(ctx.IsDataReceivedFromFlutter);
        Assert.Equal(1, infoEvents);

        service.ReceiveFlutterData(Complete);
        Assert.Equal(2, infoEvents);
        Assert.True(ctx.IsTiwn); // absent optional keys keep what they had
        Assert.Equal("Harbour", ctx.WorldName);
    }

    [Fact]
    public void Missing_user_logs_its_line_stores_the_rest_and_sends_nothing()
    {
        service.ReceiveFlutterData("""{"ugcId":"s9","isVisitor":false,"worldId":"w9"}""");
        Assert.True(LogSink.Contains("ReceiveFlutterData userId didn't received"));
        Assert.Equal("s9", ctx.ugcId);
        Assert.Equal("w9", ctx.WorldId);
        Assert.False(ctx.IsDataReceivedFromFlutter);
        Assert.Equal(0, infoEvents);
        // isDataReceived says that a message was read, isDataReady that it was complete; a message
        // without userId sets the first only.
        Assert.True(service.isDataReceived);
        Assert.False(service.isDataReady);
    }

    [Theory]
    [InlineData("DressingRoomScene", true)]
    [InlineData("CharacterCustomScene", false)]
    public void UgcId_is_optional_only_in_the_dressing_room(string scene, bool complete)
    {
        // The scene has to be current before the message arrives, because the same JSON counts as
        // complete or not depending on it.
        SceneManager.Register(scene, _ => { });
        SceneManager.LoadScene(scene);
        service.ReceiveFlutterData("""{"userId":"u1","isVisitor":false,"worldId":"w1"}""");
        Assert.Equal(complete, infoEvents == 1);
        Assert.Equal(!complete, LogSink.Contains("ReceiveFlutterData ugcId didn't received"));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("""{"userId":"u2","ugcId":null,"isVisitor":false,"worldId":"w"}""")]
    [InlineData("""{"userId":"u2","ugcId":"s","isVisitor":"maybe","worldId":"w"}""")]
    public void Unreadable_messages_send_nothing_and_keep_what_was_stored_before(string json)
    {
        service.ReceiveFlutterData(json);
        Assert.Equal(0, infoEvents);
        Assert.False(ctx.IsDataReceivedFromFlutter);
        Assert.False(service.isDataReady);
        // The two rows with u2 break on a later key, a null ugcId or the flag "maybe". By then
        // userId is stored, and the failure does not roll it back.
        if (json.Contains("u2")) Assert.Equal("u2", ctx.userID);
    }

    /// <summary>
    /// The edge rows rule out a plain numeric conversion: 12345678901234567890 is beyond a signed
    /// 64-bit integer yet keeps every digit, and 1e400 is beyond a double, so its text stays as
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("42", "42")]
    [InlineData("1e2", "100")]
    [InlineData("7.50", "7.5")]
    [InlineData("-0.0", "0")]
    [InlineData("1.5E-3", "0.0015")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("1e400", "1e400")]
    public void A_number_under_a_text_key_is_stored_as_its_decimal_text(string number, string stored)
    {
        service.ReceiveFlutterData($$"""{"userId":"u","ugcId":"s","isVisitor":false,"worldId":{{number}}}""");
        Assert.Equal(stored, ctx.WorldId);
        Assert.Equal(1, infoEvents);
    }

    [Fact]
    public void Null_under_a_flag_reads_as_false()
    {
        // Set to true first, so that the false below can only come from the null in the message.
        ctx.IsVisitor = true;
        service.ReceiveFlutterData("""{"userId":"u","ugcId":"s","isVisitor":null,"worldId":"w"}""");
        Assert.False(ctx.IsVisitor);
        Assert.Equal(1, infoEvents);
    }

    [Fact]
    public void Padding_with_one_key_changes_only_that_ratio_and_Clean_keeps_both()
    {
        service.SafeAreaPadding("""{"topPaddingRatio":0.05,"bottomPaddingRatio":"0.03"}""");
        // Drops the lines logged by the first message; the exact list compared below then also
        // proves that the absent top key logs nothing.
        LogSink.Clear();
        service.SafeAreaPadding("""{"bottomPaddingRatio":0.1}""");
        Assert.Equal(0.05f, ctx.topPaddingRatio);
        Assert.Equal(0.1f, ctx.bottomPaddingRatio);
        Assert.Equal(["bottomPaddingRatio Received 0.1"], LogSink.Messages(LogLevel.Log));

        service.ReceiveFlutterData(Complete);
        ctx.Clean();
        Assert.Equal(("", "", "", ""), (ctx.userID, ctx.ugcId, ctx.WorldId, ctx.WorldName));
        Assert.False(ctx.IsDataReceivedFromFlutter);
        Assert.Equal(0.05f, ctx.topPaddingRatio);
        Assert.Equal(0.1f, ctx.bottomPaddingRatio);
    }

    [Fact]
    public void Host_reaches_the_receiver_by_object_name_and_only_its_text_methods()
    {
        var got = new List<string>();
        EventBus.Register<TransferSceneEvent>(e => got.Add(e.SceneName));
        Assert.Equal(HostDelivery.Delivered, HostBridge.Deliver("TransferDataService", "TransferScene", "DressingRoomScene"));
        Assert.Equal(["DressingRoomScene"], got);
        // A method name outside the receiver's text methods gets the same answer as a name that
        // does not exist.
        Assert.Equal(HostDelivery.MethodNotFound, HostBridge.Deliver("TransferDataService", "StopAllRoutines", ""));
        Assert.Equal(HostDelivery.MethodNotFound, HostBridge.Deliver("TransferDataService", "NoSuchMethod", ""));
        Assert.Equal(HostDelivery.ObjectNotFound, HostBridge.Deliver("Nobody", "TransferScene", "x"));
    }
}
