/*
 * Follows the affordable filter through a real purchase: it opens as Bob, turns the filter on,
 * buys the dearest item shown and checks the same grid against the reduced balance. CheapType
 * picks a type for which that purchase must hide something. The steps are taps with waits between
 * them, and each wait has to succeed before the next tap.
 */
using Kestrova.Avatar.Tests.Avatar;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Finding;

/// <summary>"Within my stars" as Bob, who has few stars: what it lists before a purchase and after it.</summary>
public sealed class AffordableAfterPurchaseTests(DemoPackFixture pack) : FindingCloudTest(pack)
{
    /// <summary>A type with two priced items that together cost more than the balance, each within it: buying one puts the other out of reach.</summary>
    private static EquipType CheapType(long balance)
    {
        var store = FirestoreDataManager.Instance;
        var owned = store.AllUnusedEquipsCols.Concat(store.AllEquippedEquipsCols).Select(c => c.EquipId).ToHashSet();
        return Equips.FacialEquipType.Concat(Equips.ClothesEquipType).Where(t => t != EquipType.Skin).First(t =>
        {
            var prices = store.AllEquips.Where(r => r.Type == t && r.Rarity != 0 && r.CurrentPrice > 0 && r.CurrentPrice <= balance && !owned.Contains(r.Id))
                .Select(r => r.CurrentPrice).OrderDescending().ToList();
            // With a balance of 100 and prices of 70 and 50, both are listed at first; buying the
            // 70 leaves 30, so the 50 must disappear.
            return prices.Count >= 2 && prices[0] + prices[1] > balance;
        });
    }

    [Fact]
    public void Within_my_stars_lists_what_the_balance_buys_and_follows_it_after_a_purchase()
    {
        Open("user-bob", BobContext);
        var balance = PlayerModel.GetInstance().PlayerStarNum;
        Assert.Equal(Await(Cloud.StarsAsync("user-bob")), balance);
        Tap("TogAffordable");
        var type = CheapType(balance);
        var grid = OpenTab(type);
        var all = grid.Buttons.ToList();
        var shown = Shown(grid.SceneObject);
        Assert.All(shown, c => Assert.True(ItemSorting.IsAffordable(c.EquipItem!, balance)));
        Assert.Equal(all.Count(c => ItemSorting.IsAffordable(c.EquipItem!, balance)), shown.Count);
        // At least one card must be hidden, or a filter that does nothing would pass the checks
        // above.
        Assert.Contains(all, c => !c.SceneObject.ActiveSelf);

        // The dearest item is bought because CheapType's sum only guarantees that the second
        // dearest goes out of reach after that purchase.
        var buy = shown.Where(c => c.EquipItem is { IsOwned: false, IsFree: false } && c.EquipItem.ActualPrice > 0)
            .OrderByDescending(c => c.EquipItem!.ActualPrice).First();
        // Read before the purchase, as the expected balance is worked out from it afterwards.
        var price = buy.EquipItem!.ActualPrice;
        Tap(buy.SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict.GetValueOrDefault(type)?.ItemCode == buy.EquipItem!.ItemCode, 60000), "the item was not put on");
        Tap("BtnUpdate");
        Assert.True(StepUntil(() => Canvas.BuyPanel!.SceneObject.ActiveSelf, 60000), "the buy panel did not open");
        EngineRuntime.RunFrames(70);
        Tap(Canvas.BuyPanel!.GetControl<Button>(BuyPanel.ConfirmButtonName)!.SceneObject);
        EngineRuntime.Step();
        Tap(Canvas.ConfirmPurchasePromptPanel!.btnConfirm!.SceneObject);
        // The toast ends the reload after the save, which has made the open grid's cards again by then: from here
        // on nothing is waited for.
        Assert.True(StepUntil(() => Toast.CurrentText == CharacterCustomCanvas.SavedToast, 60000), "the purchase did not finish");

        var after = balance - price;
        Assert.Equal(after, PlayerModel.GetInstance().PlayerStarNum);
        // The grid object survives the reload but its cards do not, so Buttons is read afresh
        // below instead of reusing the earlier list.
        Assert.Same(grid, Objects.curContent!.GetComponent<EquipAssetSOLoader>());
        Assert.NotEmpty(grid.Buttons);
        EngineRuntime.RunFrames(2);
        shown = Shown(grid.SceneObject);
        Assert.All(shown, c => Assert.True(ItemSorting.IsAffordable(c.EquipItem!, after)));
        Assert.Equal(grid.Buttons.Count(c => ItemSorting.IsAffordable(c.EquipItem!, after)), shown.Count);
        // The bought item stays listed because it is now owned, even if its price is above what is
        // left.
        Assert.Contains(shown, c => c.EquipItem!.ItemCode == buy.EquipItem!.ItemCode && c.EquipItem.IsOwned);
        // Looks for an unowned item priced above the new balance but within the old one: it was
        // listed before the purchase and must be hidden now.
        Assert.Contains(grid.Buttons, c => c.EquipItem is { IsOwned: false, IsFree: false } && c.EquipItem.ActualPrice > after
                                           && c.EquipItem.ActualPrice <= balance && !c.SceneObject.ActiveSelf);

        // A second tap turns the filter off, and every card must come back, including those hidden
        // by the purchase.
        Tap("TogAffordable");
        Assert.Equal(grid.Buttons.Count(), Shown(grid.SceneObject).Count);
    }
}
