using System.Globalization;
using Kestrova.Engine;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

/// <summary>
/// The list of worn items the user does not own yet, with the total in stars and the confirm button.
/// It slides up over a darkening backdrop when shown; a tap on the backdrop slides it away. Its layout is
/// made by <see cref="PurchaseOverlaysBuilder"/>.
/// </summary>
public partial class BuyPanel : BasePanel
{
    public const string PanelName = "BuyPanel";
    public const string ItemsCountName = "ItemsCount";
    public const string PriceTextName = "PriceText";
    public const string SelectedItemsName = "SelectedItems";
    public const string ConfirmButtonName = "ConfirmButton";
    public const string BuyCaption = "Buy now";

    /// <summary>The confirm button's caption when everything in the list costs nothing.</summary>
    public const string FreeCaption = "Get for free";

    /// <summary>How long the price waits before it is recomputed, so that the selection change behind it has settled.</summary>
    public const float PriceRefreshDelay = 0.01f;

    public const float BackdropAlpha = 0.6f;

    public int tweenShowPositonY = 640;
    public int tweenHidePositonY = -640;
    public float tweenDuration = 1.0f;

    /// <summary>The row template, copied once per item to buy.</summary>
    public SelectedItemToggle? selectedItemTog;

    private Image? background;
    private RectTransform? subPanel;
    private ScrollRect? selectedItems;
    private TextLabel? itemsCount;
    private TextLabel? priceText;
    private Button? confirmButton;
    private TextLabel? confirmCaption;

    protected override void Awake()
    {
        base.Awake();
        background = SceneObject.GetComponent<Image>();
        subPanel = SceneObject.Children.Count > 0 ? SceneObject.Children[0].GetComponent<RectTransform>() : null;
        selectedItems = GetControl<ScrollRect>(SelectedItemsName);
        itemsCount = GetControl<TextLabel>(ItemsCountName);
        priceText = GetControl<TextLabel>(PriceTextName);
        confirmButton = GetControl<Button>(ConfirmButtonName);
        confirmCaption = confirmButton?.SceneObject.Find("Text")?.GetComponent<TextLabel>();
        SceneObject.AddComponent<EscapeAction>().OnEscape.AddListener(CloseOnEscape);
    }

    /// <summary>Escape slides the list away as a tap on the backdrop does, unless something covers the list (a row being applied).</summary>
    private void CloseOnEscape()
    {
        if (background is { RaycastTarget: false } || subPanel == null) return;
        var hit = EventSystem.Raycast(subPanel.ScreenRect.Center);
        for (var o = hit; o != null; o = o.Parent)
            if (o == SceneObject) { Close(); return; }
        if (hit == null) Close();
    }

    protected override void Start()
    {
        EventBus.Register<AfterBuyPanelItemToggleOnClickEvent>(RefreshBuyPanelDisplayData).BindTo(SceneObject);
        if (SceneObject.GetComponent<RectTransform>() is { } rt) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 3f * Screen.Height);
    }

    protected override void OnEnable()
    {
        if (background != null) background.RaycastTarget = true;
        EventBus.Send(new BuyPanelOpenedEvent());
        MakeRows();
        RefreshBuyPanelDisplayData();
        KillMoves();
        if (selectedItems != null) selectedItems.VerticalNormalizedPosition = 1;
        background?.TweenFade(BackdropAlpha, tweenDuration);
        subPanel?.TweenAnchorPosY(tweenShowPositonY, tweenDuration);
    }

    protected override void OnDisable()
    {
        KillMoves();
        if (RowParent() is { } rows)
            foreach (var row in rows.Children.ToList()) SceneObject.Destroy(row);
    }

    /// <summary>Recounts the rows' items at once and the price a moment later.</summary>
    public void RefreshBuyPanelDisplayData()
    {
        var toBuy = EquipsManager.GetInstance() is { IsDestroyed: false } equips ? equips.GetEquipsTobuy() : [];
        var count = toBuy.Length;
        if (itemsCount != null) itemsCount.Text = count.ToString(CultureInfo.InvariantCulture) + " Item(s)";
        if (confirmButton != null) confirmButton.Interactable = count > 0;
        if (confirmCaption != null) confirmCaption.Text = count > 0 && toBuy.All(i => i.IsFree) ? FreeCaption : BuyCaption;
        this.Invoke(RefreshPrice, PriceRefreshDelay);
    }

    protected override void OnClick(string btnName)
    {
        if (btnName == PanelName) Close();
        else if (btnName == ConfirmButtonName) EventBus.Send(new ConfirmButtonClickedEvent());
    }

    /// <summary>Slides the panel away and switches it off when the move ends.</summary>
    private void Close()
    {
        if (background != null) background.RaycastTarget = false;
        KillMoves();
        background?.TweenFade(0, tweenDuration);
        if (subPanel == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        subPanel.TweenAnchorPosY(tweenHidePositonY, tweenDuration).OnComplete(() => SceneObject.SetActive(false));
    }

    private void RefreshPrice()
    {
        if (EquipsManager.GetInstance() is not { IsDestroyed: false } equips || priceText == null) return;
        var total = equips.TotalBuyEquipsStars;
        priceText.Text = total.ToString("0", CultureInfo.InvariantCulture);
        // The price sits in a row sized by its contents; switching the row off and on lays it out again.
        if (priceText.SceneObject.Parent is { } row)
        {
            row.SetActive(false);
            row.SetActive(true);
        }
    }

    private void MakeRows()
    {
        if (selectedItemTog == null || RowParent() is not { } rows || EquipsManager.GetInstance() is not { IsDestroyed: false } equips) return;
        foreach (var item in equips.GetEquipsTobuy())
        {
            var row = SceneObject.Instantiate(selectedItemTog, rows);
            row.SceneObject.SetActive(true);
            row.equipAsset = item;
            row.MatchImage();
            if (row.selectedToggle is { } toggle) toggle.OnValueChanged.AddListener(isOn => ShowCheckMark(toggle, isOn));
        }
    }

    /// <summary>The toggle's second child is its check mark.</summary>
    private static void ShowCheckMark(Toggle toggle, bool isOn)
    {
        if (toggle.SceneObject.Children.Count > 1) toggle.SceneObject.Children[1].SetActive(isOn);
    }

    private SceneObject? RowParent() => selectedItems?.Content?.SceneObject;

    private void KillMoves()
    {
        background?.KillTweens();
        subPanel?.KillTweens();
    }
}
