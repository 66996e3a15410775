using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>The outfit save as the module sends it, answered by the local cloud's purchase server.</summary>
public class SaveOrderTests : EquipsTest
{
    public SaveOrderTests(EquipsCloudFixture cloud) : base(cloud)
    {
        PrepareAlice();
        Open();
        var ctx = TransferDataManager.GetInstance();
        ctx.userID = "user-alice";
        ctx.ugcId = "soul-alice-twin";
        ctx.IsTiwn = true;
    }

    private long Stars()
    {
        var user = Await(Cloud.App("user-alice").Firestore.Document("users/user-alice").GetSnapshotAsync());
        return user.GetValue<long>("stars");
    }

    [Fact]
    public void Buying_an_unowned_item_charges_its_price_once_even_when_the_order_is_sent_again()
    {
        var item = ItemsOf(EquipType.Hat).First(i => !i.IsOwned && !i.IsFree && i.ActualPrice > 0);
        Press(item);
        var price = (long)Equips.TotalBuyEquipsStars;
        Assert.Equal(item.ActualPrice, price);
        var before = Stars();
        var order = "order-" + Guid.NewGuid().ToString("N")[..16];

        Assert.True(Await(AssetDeliveryService.GetInstance().BuyEquips(order, "", "")), "the save was refused");
        Assert.Equal(before - price, Stars());

        // A retry of the same order is answered as already done and charges nothing more.
        Assert.True(Await(AssetDeliveryService.GetInstance().BuyEquips(order, "", "")));
        Assert.Equal(before - price, Stars());
        Assert.True(LogSink.Contains("Same Order Exist"));
    }
}
