/*
 * Checks how the purchase call reads the save function's reply, and that it gives up early when
 * the user's inventory is not loaded. The reply is tested directly as a dictionary, without a
 * cloud behind it.
 */
using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Assets;

public class BuyEquipsReplyTests : EngineTest
{
    /// <summary>
    /// The status counts only when the code is 1: status 4 then means saved, but with code 2 it is
    /// a failure. An order that already exists is saved and logged as well.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, null)]
    [InlineData(1, 2, false, "Internal Error")]
    [InlineData(1, 3, false, "Stars Not Enough")]
    [InlineData(1, 4, true, "Same Order Exist")]
    [InlineData(1, 7, false, "Unknown")]
    [InlineData(1, null, false, "Unknown")]
    [InlineData(0, 1, false, "Code 0, Failed")]
    [InlineData(2, 4, false, "Code 0, Failed")]
    [InlineData(null, 1, false, "Code 0, Failed")]
    public void The_reply_of_the_save_function_decides_and_is_logged(int? code, int? status, bool saved, string? logged)
    {
        var reply = new Dictionary<string, int>();
        // A null leaves the key out of the reply, so those rows test a missing value and not a
        // zero.
        if (code is { } c) reply["code"] = c;
        if (status is { } s) reply["status"] = s;

        Assert.Equal(saved, AssetDeliveryService.ReadBuyEquipsReply(reply));
        Assert.Equal(logged is null ? [] : [logged], LogSink.Messages(LogLevel.Log));
    }

    [Fact]
    public async Task Without_the_users_inventory_nothing_is_sent_and_the_reason_is_logged()
    {
        new SceneObject("EquipsManager").AddComponent<EquipsManager>();

        var saved = AssetDeliveryService.GetInstance().BuyEquips("order-1", "https://photo/full", "https://photo/head");

        // Stepping frames until the task has ended means the await below only reads a finished
        // result.
        Assert.True(StepUntil(() => saved.IsCompleted));
        Assert.False(await saved);
        Assert.True(LogSink.Contains("The user's inventory is not loaded.", LogLevel.Error));
    }
}
