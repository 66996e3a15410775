using Kestrova.Avatar.Tests.Avatar;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// A save through a link that refuses for a while, as a busy cloud does: the client tries again as the
/// vendor's client libraries do, on the app's stepped clock, and the scene still hears one outcome and the
/// user is charged once.
/// </summary>
public sealed class RetryTests(DemoPackFixture pack) : PurchaseTest(pack)
{
    private const string Succeeded = nameof(PurchaseSucceedEvent);
    private const string Failed = nameof(PurchaseFailedEvent);

    private EquipItemModel OpenAliceAndPutOnAHat()
    {
        Open("user-alice", "soul-alice-twin", isTwin: true);
        var hat = Unowned(EquipType.Hat);
        Press(hat);
        return hat;
    }

    [Fact]
    public void A_save_through_a_link_that_answers_503_to_every_first_try_is_saved_and_charged_once()
    {
        Link.FailEveryFirstTry();
        var hat = OpenAliceAndPutOnAHat();
        var before = Stars();

        Assert.Equal(Succeeded, Save(isNewOrder: true));

        Assert.Equal(before - hat.ActualPrice, Stars());
        Assert.Equal(1, Copies(hat.Record!.Id!));
        Assert.Equal((2, 1), (Link.Sent(CloudLeg.Function), Link.Reached(CloudLeg.Function)));
        Assert.Equal((4, 2), (Link.Sent(CloudLeg.Upload), Link.Reached(CloudLeg.Upload)));
        // Each request was refused once, whatever ran beside it: every wait is the first one, a second spread by
        // up to half of it.
        Assert.True(Cloud.Clock.Waits.Count >= 3, "the function call and both uploads each waited once");
        Assert.All(Cloud.Clock.Waits, w => Assert.InRange(w.TotalSeconds, 0.5, 1.5));
    }

    [Theory]
    [InlineData(LegFault.Unavailable, 1, Succeeded, 2)]
    [InlineData(LegFault.InternalError, 2, Succeeded, 3)]
    [InlineData(LegFault.Down, 4, Succeeded, 5)]
    [InlineData(LegFault.BadRequest, 1, Failed, 3)] // not sent again by the client; the module's own three calls
    public void The_purchase_call_is_tried_again_only_after_a_transient_refusal(LegFault fault, int times, string outcome, int sent)
    {
        var hat = OpenAliceAndPutOnAHat();
        var before = Stars();
        Link.Fail(CloudLeg.Function, fault, times: fault == LegFault.BadRequest ? int.MaxValue : times);

        Assert.Equal(outcome, Save(isNewOrder: true));

        Assert.Equal(sent, Link.Sent(CloudLeg.Function));
        Assert.Equal(outcome == Succeeded ? before - hat.ActualPrice : before, Stars());
        Assert.Equal(outcome == Succeeded ? 1 : 0, Copies(hat.Record!.Id!));
        Assert.Equal(outcome == Succeeded ? times : 0, Cloud.Clock.Waits.Count);
    }

    [Fact]
    public void The_wait_the_server_asks_for_is_the_wait_made_on_the_stepped_clock()
    {
        var hat = OpenAliceAndPutOnAHat();
        Link.AskToWait(TimeSpan.FromSeconds(7));
        Link.Fail(CloudLeg.Function, LegFault.Unavailable, times: 2);
        var started = Cloud.Clock.GetUtcNow();

        Assert.Equal(Succeeded, Save(isNewOrder: true));

        Assert.Equal([TimeSpan.FromSeconds(7), TimeSpan.FromSeconds(7)], Cloud.Clock.Waits);
        Assert.Equal(TimeSpan.FromSeconds(14), Cloud.Clock.GetUtcNow() - started);
        Assert.Equal(1, Copies(hat.Record!.Id!));
    }

    [Fact]
    public void A_purchase_refused_past_every_try_fails_once_charges_nothing_and_is_saved_by_the_module_retry()
    {
        var hat = OpenAliceAndPutOnAHat();
        var before = Stars();
        Link.Fail(CloudLeg.Function, LegFault.Unavailable);

        Assert.Equal(Failed, Save(isNewOrder: true));
        Assert.Equal(FaultyLink.FunctionTriesOfAFailedSave, Link.Sent(CloudLeg.Function));
        Assert.Equal(before, Stars());

        Link.Heal();
        Assert.Equal(Succeeded, Save(isNewOrder: false));
        Assert.Equal(before - hat.ActualPrice, Stars());
        Assert.Equal(1, Copies(hat.Record!.Id!));
    }
}
