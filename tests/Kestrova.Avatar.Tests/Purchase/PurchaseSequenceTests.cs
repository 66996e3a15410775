/*
 * Runs the module's save, PurchaseManager.UpdateAvatarEquips, without the scene's panels and
 * compares what it reports with what the cloud holds afterwards. A test opens a user first,
 * because pressing items and reading stars or copies need the signed-in user and the loaded store;
 * then it sets link faults and calls Save, which also checks that exactly one outcome event came.
 * Balances, copies and order fields are read over a second connection that does not pass through
 * Link, so a fault cannot distort them. Passing isNewOrder as true starts an order under a fresh
 * id, while false carries on with the last one.
 */
using Kestrova.Avatar.Tests.Avatar;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>
/// The save sequence against the real purchase server: what is charged, what is owned and stored
/// afterwards, and which one outcome the scene hears, also when the network fails on the way.
/// </summary>
public sealed class PurchaseSequenceTests(DemoPackFixture pack) : PurchaseTest(pack)
{
    private const string Succeeded = nameof(PurchaseSucceedEvent);
    private const string Failed = nameof(PurchaseFailedEvent);
    /// <summary>
    /// The eight bytes that open every PNG file, so a download can be recognised as an image
    /// without decoding it.
    /// </summary>
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    private void OpenAlice() => Open("user-alice", "soul-alice-twin", isTwin: true);

    /// <summary>
    /// Only puts the hat on; the purchase happens in the Save that follows. The check on the total
    /// proves that nothing else being worn is unowned, which lets callers expect the balance to
    /// fall by exactly this one price.
    /// </summary>
    private EquipItemModel BuyHat()
    {
        var hat = Unowned(EquipType.Hat);
        Press(hat);
        Assert.Equal(hat.ActualPrice, Equips.TotalBuyEquipsStars);
        return hat;
    }

    [Fact]
    public void A_save_with_nothing_to_buy_charges_nothing_and_stores_both_new_photos()
    {
        OpenAlice();
        var before = Stars();
        Assert.Empty(Equips.GetEquipsTobuy());

        Assert.Equal(Succeeded, Save(isNewOrder: true));

        // Built after the save, because the save is what gives documentID its value.
        var order = "orders/" + Purchases.documentID;
        Assert.Equal(0L, Field<long>(order, "total_star_cost"));
        Assert.Equal(before, Stars());
        var body = Field<string>("users/user-alice", "avatar_photo_path");
        var head = Field<string>("users/user-alice", "avatar_head_photo_path");
        Assert.Equal(body, Field<string>(order, "avatar_photo_path"));
        Assert.Equal(head, Field<string>(order, "avatar_head_photo_path"));
        // The object path sits inside a download URL, where its slash is escaped as %2F.
        Assert.Contains("body_photo%2Fuser-alice.png", body, StringComparison.Ordinal);
        Assert.Contains("head_photo%2Fuser-alice", head, StringComparison.Ordinal);
        Assert.Equal(PngSignature, Download(body)[..8]);
        Assert.Equal(PngSignature, Download(head)[..8]);
        // Two uploads, body and head, and one purchase call: an order that costs nothing still
        // goes to the server.
        Assert.Equal((2, 1), (Link.Reached(CloudLeg.Upload), Link.Reached(CloudLeg.Function)));
        Assert.True(LogSink.Contains("Purchasing") && LogSink.Contains("PurchaseSucceed"));
    }

    [Fact]
    public void Buying_an_item_charges_exactly_its_price_and_the_user_owns_it()
    {
        OpenAlice();
        var before = Stars();
        var hat = BuyHat();

        Assert.Equal(Succeeded, Save(isNewOrder: true));

        Assert.Equal(before - hat.ActualPrice, Stars());
        Assert.Equal(1, Copies(hat.Record!.Id!));
        Assert.Equal(hat.ActualPrice, Field<long>("orders/" + Purchases.documentID, "total_star_cost"));
        // The count shown is the balance read just before the order, which the scene's reload then replaces.
        Assert.Equal(before, PlayerModel.GetInstance().PlayerStarNum);
    }

    [Theory]
    [InlineData(0, Succeeded)]
    [InlineData(1, nameof(StarsNotEnoughEvent))]
    public void Stars_equal_to_the_total_are_enough_and_one_short_stops_before_the_server(int short_, string outcome)
    {
        Open("user-bob", "soul-bob-rex", isTwin: false);
        var stars = Stars();
        foreach (var type in new[] { EquipType.Hat, EquipType.Coat, EquipType.Glasses, EquipType.Necklace, EquipType.Wrist })
        {
            // Going past the balance by more than one star keeps the grant below positive even in
            // the row that ends one short, as Grant ignores amounts that are not above zero.
            if (Equips.TotalBuyEquipsStars > stars + 1) break;
            Press(Unowned(type));
        }
        var total = (long)Equips.TotalBuyEquipsStars;
        Assert.True(total > stars + 1, "the demo catalogue should hold more than Bob can pay");
        // With 100 stars and a total of 150, the first row grants 50 for a balance of 150, and the
        // second grants 49 for a balance of 149.
        Grant("user-bob", total - short_ - stars);
        Assert.Equal(total - short_, Stars());

        Assert.Equal(outcome, Save(isNewOrder: true));

        Assert.Equal(short_ == 0 ? 0 : total - short_, Stars());
        Assert.Equal(short_ == 0 ? 1 : 0, Link.Reached(CloudLeg.Function));
        Assert.Equal(short_ == 0 ? 2 : 0, Link.Reached(CloudLeg.Upload));
        // Open set this count before the grant, so the new figure shows that the save read the
        // balance again before deciding.
        Assert.Equal(total - short_, PlayerModel.GetInstance().PlayerStarNum);
        if (short_ > 0) Assert.True(LogSink.Contains("StarsNotEnough"));
    }

    [Fact]
    public void A_save_whose_reply_was_lost_is_charged_once_and_saved_when_retried()
    {
        OpenAlice();
        var before = Stars();
        var hat = BuyHat();
        // The server handles the request and only its answer is dropped. The count covers every
        // try of one failed save, so the link is sound again for the second save without a call to
        // Heal.
        Link.Fail(CloudLeg.Function, LegFault.LostReply, times: FaultyLink.FunctionTriesOfAFailedSave);

        Assert.Equal(Failed, Save(isNewOrder: true));
        var order = Purchases.documentID;
        // The order went through although the scene was told that it failed.
        Assert.Equal(before - hat.ActualPrice, Stars());

        // Keeping the id lets the server recognise the order and answer that it exists instead of
        // charging again.
        Assert.Equal(Succeeded, Save(isNewOrder: false));

        Assert.Equal(order, Purchases.documentID);
        Assert.Equal(before - hat.ActualPrice, Stars());
        Assert.Equal(1, Copies(hat.Record!.Id!));
        Assert.True(LogSink.Contains("Same Order Exist"));
    }

    [Theory]
    [InlineData(CloudLeg.UserRefresh, LegFault.Down)]
    [InlineData(CloudLeg.UserRefresh, LegFault.InternalError)]
    [InlineData(CloudLeg.Upload, LegFault.Down)]
    [InlineData(CloudLeg.Upload, LegFault.InternalError)]
    [InlineData(CloudLeg.Function, LegFault.Down)]
    [InlineData(CloudLeg.Function, LegFault.InternalError)]
    public void A_cloud_failure_charges_nothing_and_the_retry_saves_the_order_once(CloudLeg leg, LegFault fault)
    {
        OpenAlice();
        var before = Stars();
        var hat = BuyHat();
        // With no count given, the fault outlasts the client's own tries and stays until Heal.
        Link.Fail(leg, fault);

        Assert.Equal(Failed, Save(isNewOrder: true));
        var order = Purchases.documentID;
        Assert.Equal(before, Stars());
        Assert.Equal(0, Copies(hat.Record!.Id!));
        // Reached counts requests that got through to the server, so it is zero even in the rows
        // where the purchase call itself was sent and failed.
        Assert.Equal(0, Link.Reached(CloudLeg.Function));

        Link.Heal();
        Assert.Equal(Succeeded, Save(isNewOrder: false));

        Assert.Equal(order, Purchases.documentID);
        Assert.Equal(before - hat.ActualPrice, Stars());
        Assert.Equal(1, Copies(hat.Record!.Id!));
        // Whatever the failed attempt left in storage, the avatar points at this save's photos.
        Assert.Equal(Field<string>("orders/" + order, "avatar_photo_path"), Field<string>("users/user-alice", "avatar_photo_path"));
        Assert.Equal(Field<string>("orders/" + order, "avatar_head_photo_path"), Field<string>("users/user-alice", "avatar_head_photo_path"));
    }

    [Fact]
    public void A_total_that_differs_from_the_catalogue_is_refused_and_charges_nothing()
    {
        OpenAlice();
        var before = Stars();
        var hat = BuyHat();
        // Changes the price only on the client's side, so the order arrives with a total one star
        // below the catalogue's.
        Equips.selectedEquipsDict[EquipType.Hat].ActualPrice -= 1;

        Assert.Equal(Failed, Save(isNewOrder: true));

        Assert.Equal(before, Stars());
        Assert.Equal(0, Copies(hat.Record!.Id!));
        // The refusal is an answer and not a broken connection, so the call is not repeated.
        Assert.Equal(1, Link.Reached(CloudLeg.Function));
        Assert.True(LogSink.Contains("Internal Error"));
    }

    /// <summary>
    /// The rows cover a wrong code beside status 1, two other statuses beside code 1, and a missing
    /// code. They all end in the same event, so the logged text is what tells the reasons apart.
    /// </summary>
    [Theory]
    [InlineData("""{"result":{"code":2,"status":1}}""", "Code 0, Failed")]
    [InlineData("""{"result":{"code":1,"status":9}}""", "Unknown")]
    [InlineData("""{"result":{"code":1,"status":3}}""", "Stars Not Enough")]
    [InlineData("""{"result":{"status":1}}""", "Internal Error")]
    public void A_reply_that_is_not_a_saved_order_fails_the_save(string reply, string logged)
    {
        OpenAlice();
        BuyHat();
        Link.Answer(CloudLeg.Function, reply);

        Assert.Equal(Failed, Save(isNewOrder: true));

        Assert.True(LogSink.Contains(logged), logged);
    }

    [Fact]
    public void A_new_order_that_fails_early_never_takes_the_id_of_the_order_before_it()
    {
        OpenAlice();
        var before = Stars();
        Assert.Equal("", Purchases.documentID);
        // A retry with no order yet makes one.
        Assert.Equal(Succeeded, Save(isNewOrder: false));
        var first = Purchases.documentID;
        Assert.NotEqual("", first);

        var hat = BuyHat();
        // Fails the save before any purchase call, at a point where the new order must already
        // have its own id.
        Link.Fail(CloudLeg.UserRefresh, LegFault.Down);
        Assert.Equal(Failed, Save(isNewOrder: true));
        // Had the old id stayed, the retry below would be taken for the first order, answered as
        // already existing, and the hat never charged.
        Assert.NotEqual(first, Purchases.documentID);

        Link.Heal();
        Assert.Equal(Succeeded, Save(isNewOrder: false));

        Assert.Equal(before - hat.ActualPrice, Stars());
        Assert.Equal(1, Copies(hat.Record!.Id!));
        Assert.False(LogSink.Contains("Same Order Exist"));
    }

    [Fact]
    public void A_photo_that_cannot_be_taken_fails_the_save_without_calling_the_server()
    {
        OpenAlice();
        var before = Stars();
        BuyHat();
        // The target is cleared on both the wrapper and the camera it holds, so the head shot has
        // nothing to draw into.
        Cameras.AvatarHeadShotCamera!.TargetTexture = null;
        Cameras.AvatarHeadShotCamera.Camera!.TargetTexture = null;

        Assert.Equal(Failed, Save(isNewOrder: true));

        Assert.Equal(before, Stars());
        // The body photo is uploaded before the head shot fails, hence one upload and no purchase
        // call.
        Assert.Equal((1, 0), (Link.Reached(CloudLeg.Upload), Link.Reached(CloudLeg.Function)));
    }
}
