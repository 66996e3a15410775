/*
 * Runs the buy panel and the purchase prompt on a real canvas, with a selection written straight
 * into the equips manager. Wear adds an item to that selection, ShowPanel builds and opens the
 * panel, and Rows and Text read back what it shows. Sliding and the price label need frames to
 * pass, so the tests step the engine by hand between an action and its check. Events sent by the
 * controls are collected as tags in one list. Nothing here answers those events, so a test that
 * needs the outfit changed or the prompt closed does it itself.
 */
using Kestrova.Avatar.Tests.Scenes;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Ui;

/// <summary>The buy list and the purchase prompt as the canvas shows them, on a selection made by hand.</summary>
public sealed class BuyPanelTests : SceneTest
{
    /// <summary>
    /// Used to wait out the slide: FramesPerSecond + 2 gives 62 steps, a little over one second of
    /// frames.
    /// </summary>
    private const int FramesPerSecond = 60;

    private readonly SoftwareRenderer renderer;
    private readonly SceneObject canvas;
    private readonly EquipsManager equips;
    private readonly List<string> sent = new();

    // Made here, not as field values, so that they belong to the engine the base class boots.
    public BuyPanelTests()
    {
        // This also installs the renderer as Graphics.Renderer, where the base class finds it
        // again to dispose of it.
        renderer = UseSoftwareRenderer();
        canvas = MakeCanvas();
        equips = new SceneObject("EquipsManager").AddComponent<EquipsManager>();
        EventBus.Register<ConfirmButtonClickedEvent>(_ => sent.Add("Confirm"));
        EventBus.Register<PurchaseConfirmedEvent>(_ => sent.Add("PurchaseConfirmed"));
        EventBus.Register<PurchaseCanceledEvent>(_ => sent.Add("PurchaseCanceled"));
        // A tag carries the item code and the new state, for example "Toggle:HT001:False" when the
        // hat's row is switched off.
        EventBus.Register<BuyPanelItemToggleOnClickEvent>(e => sent.Add($"Toggle:{e.EquipAsset.ItemCode}:{e.IsSelected}"));
    }

    /// <summary>
    /// Puts an equipped item straight into the selection, keyed by type, so a second item of the
    /// same type replaces the first. It does not refresh a panel that is already open.
    /// </summary>
    private EquipAssetItemModel Wear(EquipType type, string code, long price, bool owned = false, bool free = false)
    {
        var item = new EquipAssetItemModel
        {
            EquipType = type,
            ItemCode = code,
            ActualPrice = price,
            IsOwned = owned,
            IsFree = free,
            IsEquipped = true,
            Record = new EquipsRecord { ItemCode = code, DisplayName = "Item " + code },
            VisualSprite = UISprites.Circle(16),
        };
        equips.selectedEquipsDict[type] = item;
        return item;
    }

    private BuyPanel ShowPanel()
    {
        var panel = PurchaseOverlaysBuilder.BuyPanel(canvas);
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.SceneObject.SetActive(true);
        // The price is written later than the item count, so a single call without these frames
        // could read an old price.
        Frames(2);
        return panel;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) EngineRuntime.Step();
    }

    private static string Text(BasePanel panel, string name) => panel.GetControl<TextLabel>(name)!.Text;

    /// <summary>
    /// Reads the children of the scroll content at the time of the call, so call it again after the
    /// panel has rebuilt its rows.
    /// </summary>
    private static List<SelectedItemToggle> Rows(BuyPanel panel) =>
        panel.GetControl<ScrollRect>(BuyPanel.SelectedItemsName)!.Content!.SceneObject.Children
            .Select(c => c.GetComponent<SelectedItemToggle>()!).ToList();

    [Fact]
    public void Shown_it_lists_each_item_to_buy_with_its_picture_and_price_and_slides_up()
    {
        var hat = Wear(EquipType.Hat, "HT001", 120);
        Wear(EquipType.Coat, "CT002", 80);
        Wear(EquipType.Shoes, "SE003", 0, free: true);
        // An owned item is worn but not for sale, so it gets no row and its 300 is left out of the
        // total.
        Wear(EquipType.Hair, "HR004", 300, owned: true);

        var panel = ShowPanel();

        var rows = Rows(panel);
        Assert.Equal(["HT001", "CT002", "SE003"], rows.Select(r => r.equipAsset!.ItemCode));
        Assert.Equal("Item HT001", rows[0].displayName!.Text);
        Assert.Same(hat.VisualSprite, rows[0].displayImage!.Sprite);
        Assert.Equal(("120", true), (rows[0].currentPriceText!.Text, rows[0].price!.ActiveSelf));
        Assert.False(rows[2].price!.ActiveSelf);
        Assert.Equal("3 Item(s)", Text(panel, BuyPanel.ItemsCountName));
        // 120 for the hat plus 80 for the coat; the free shoes count as an item but add nothing.
        Assert.Equal("200", Text(panel, BuyPanel.PriceTextName));
        Assert.True(panel.GetControl<Button>(BuyPanel.ConfirmButtonName)!.Interactable);
        Assert.Equal(3f * Screen.Height, ((RectTransform)panel.Transform).Height);

        // After the slide the sheet rests at 640 and the backdrop has reached an opacity of 0.6.
        // The tolerances allow for small rounding in the animation.
        Frames(FramesPerSecond + 2);
        var sheet = (RectTransform)panel.SceneObject.Children[0].Transform;
        Assert.Equal(640, sheet.AnchoredPosition.Y, 0.5f);
        Assert.Equal(0.6f, panel.SceneObject.GetComponent<Image>()!.Color.A, 0.01f);
        RenderFrame(renderer, "buy-panel.png");
    }

    [Theory]
    [InlineData(true, "Get for free")]
    [InlineData(false, "Buy now")]
    public void A_free_row_says_free_and_a_list_of_free_items_is_got_for_free(bool onlyFree, string caption)
    {
        Wear(EquipType.Shoes, "SE003", 0, free: true);
        Wear(EquipType.Hat, "HT005", 0, free: true);
        // One priced item among the free ones is enough to turn the caption from "Get for free"
        // into "Buy now".
        if (!onlyFree) Wear(EquipType.Coat, "CT002", 80);

        var panel = ShowPanel();

        // Each row shows either the free tag or the price, never both and never neither.
        foreach (var row in Rows(panel))
            Assert.Equal((row.equipAsset!.IsFree, !row.equipAsset.IsFree), (row.freeTag!.ActiveSelf, row.price!.ActiveSelf));
        var freeRow = Rows(panel).First(r => r.equipAsset!.IsFree);
        Assert.Equal("Free", freeRow.freeTag!.Find("Text")!.GetComponent<TextLabel>()!.Text);
        var confirm = panel.GetControl<Button>(BuyPanel.ConfirmButtonName)!;
        Assert.Equal(caption, confirm.SceneObject.Find("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.True(confirm.Interactable);
        Frames(FramesPerSecond + 2);
        if (onlyFree) RenderFrame(renderer, "buy-panel-free.png");
    }

    [Fact]
    public void With_every_row_deselected_it_shows_0_items_and_cannot_be_confirmed()
    {
        var hat = Wear(EquipType.Hat, "HT001", 120);
        var panel = ShowPanel();
        var row = Rows(panel).Single();

        Tap(row.selectedToggle!);
        Assert.Equal(["Toggle:HT001:False"], sent);
        // The second child of the toggle is what shows the selected state, and it goes off with
        // the tap itself.
        Assert.False(row.selectedToggle!.SceneObject.Children[1].ActiveSelf);

        // What the canvas does for the toggle: the item leaves the outfit, then the panel hears it.
        hat.IsEquipped = false;
        // The panel recounts on this event, and the hat no longer counts because IsEquipped was
        // cleared first. Sent before that change, the event would find the hat still equipped.
        EventBus.Send(new AfterBuyPanelItemToggleOnClickEvent());
        Frames(2);

        Assert.Equal("0 Item(s)", Text(panel, BuyPanel.ItemsCountName));
        Assert.Equal("0", Text(panel, BuyPanel.PriceTextName));
        var confirm = panel.GetControl<Button>(BuyPanel.ConfirmButtonName)!;
        Assert.False(confirm.Interactable);
        Tap(confirm);
        // The list already holds the toggle tag from the first tap, so only the absence of
        // "Confirm" is checked.
        Assert.DoesNotContain("Confirm", sent);
    }

    [Fact]
    public void The_price_follows_the_selection_a_moment_after_the_count()
    {
        Wear(EquipType.Hat, "HT001", 120);
        var panel = ShowPanel();
        Wear(EquipType.Coat, "CT002", 80);

        // The count is updated within this call, while the price label keeps its old 120 until
        // frames have passed and then shows 120 + 80 = 200.
        panel.RefreshBuyPanelDisplayData();

        Assert.Equal("2 Item(s)", Text(panel, BuyPanel.ItemsCountName));
        Assert.Equal("120", Text(panel, BuyPanel.PriceTextName));
        Frames(2);
        Assert.Equal("200", Text(panel, BuyPanel.PriceTextName));
        Assert.Equal(200, equips.totalBuyEquipsStars);
    }

    [Fact]
    public void Confirm_asks_for_the_prompt_a_tap_on_the_sheet_keeps_it_and_one_on_the_backdrop_closes_it()
    {
        Wear(EquipType.Hat, "HT001", 120);
        var panel = ShowPanel();
        // Lets the sheet come to rest, so that the taps below aim at where its controls stay.
        Frames(FramesPerSecond + 2);

        Tap(panel.GetControl<Button>(BuyPanel.ConfirmButtonName)!);
        Assert.Equal(["Confirm"], sent);
        Tap(panel.GetControl<TextLabel>(BuyPanel.ItemsCountName)!);
        // Waits as long as a closing slide would take, so a close started by mistake would be
        // seen.
        Frames(FramesPerSecond + 2);
        Assert.True(panel.SceneObject.ActiveSelf);

        // The backdrop shows above the sheet, near the top of the screen.
        Tap(new System.Numerics.Vector2(Screen.Width / 2f, 40));
        Assert.True(panel.SceneObject.ActiveSelf);
        // The backdrop tap only starts the close: the panel stays active while the sheet slides
        // down to -640, then switches itself off and has no rows left.
        Frames(FramesPerSecond + 2);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(Rows(panel));
        Assert.Equal(-640, ((RectTransform)panel.SceneObject.Children[0].Transform).AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Shown_again_it_makes_its_rows_afresh()
    {
        Wear(EquipType.Hat, "HT001", 120);
        var panel = ShowPanel();
        // Switches the panel off directly, without the slide, and its rows must go in this case
        // too.
        panel.SceneObject.SetActive(false);
        Frames(1);
        Assert.Empty(Rows(panel));
        Wear(EquipType.Coat, "CT002", 80);

        panel.SceneObject.SetActive(true);
        Frames(2);

        // The hat appears once, so the rows of the first showing were not kept beside the new
        // ones.
        Assert.Equal(["HT001", "CT002"], Rows(panel).Select(r => r.equipAsset!.ItemCode));
    }

    [Fact]
    public void The_prompt_reads_the_balance_and_the_price_each_time_it_opens_and_sends_the_answer()
    {
        FirestoreDataManager.Instance.CurrentUser = new UsersRecord { Stars = 150 };
        Wear(EquipType.Hat, "HT001", 120);
        var prompt = PurchaseOverlaysBuilder.ConfirmPurchasePrompt(canvas);
        prompt.SceneObject.SetActive(true);
        Frames(1);

        Assert.Equal("You have 150 stars", prompt.subtitle!.Text);
        Assert.Equal("Purchase for 120 stars", prompt.btnConfrimText!.Text);
        Assert.Equal("Cancel", prompt.btnCancelText!.Text);

        Tap(prompt.btnCancel!);
        // The answer only sends an event, so the test closes the prompt itself. Opening it again
        // must pick up the new balance of 1000 and the new total of 120 + 80 = 200.
        prompt.SceneObject.SetActive(false);
        FirestoreDataManager.Instance.CurrentUser = new UsersRecord { Stars = 1000 };
        Wear(EquipType.Coat, "CT002", 80);
        prompt.SceneObject.SetActive(true);
        Frames(1);
        Tap(prompt.btnConfirm!);

        Assert.Equal("You have 1000 stars", prompt.subtitle.Text);
        Assert.Equal("Purchase for 200 stars", prompt.btnConfrimText.Text);
        RenderFrame(renderer, "confirm-purchase-prompt.png");
        Assert.Equal(["PurchaseCanceled", "PurchaseConfirmed"], sent);
    }

    public override void Dispose()
    {
        // The user set by the prompt test lives on a shared instance that outlasts this object, so
        // it is cleaned up before the engine is torn down.
        FirestoreDataManager.Instance.CleanFirestoreData();
        base.Dispose();
    }
}
