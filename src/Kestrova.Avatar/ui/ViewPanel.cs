using System.Globalization;
using Kestrova.Engine;
using Kestrova.Engine.Tweens;
using Kestrova.Engine.UI;

/// <summary>
/// The view bar above the item sheet: the two category toggles, the star count and the update button that
/// saves. Its height follows the avatar's framing, and the rows below it follow the height.
/// </summary>
public class ViewPanel : BasePanel
{
    public const string TogFacialName = "TogFacial";
    public const string TogClothesName = "TogClothes";

    public SceneObject? facialCategory;
    public SceneObject? clothesCategory;
    public float zoomInHeight;
    public float zoomOutHeight;
    public float tweenDuration = 0.5f;
    public VerticalLayoutGroup? parentVerticalLayoutGroup;
    public ContentSizeFitter? starNumViewContentSizeFitter;
    public Color selectedColor = Color.FromBytes(137, 75, 233);
    public Color normalColor = Color.White;
    public Button? btnUpdate;
    public bool oldIsOn;
    public bool isZooming;

    private TextLabel? starNum;

    protected override void Awake()
    {
        base.Awake();
        starNum = GetControl<TextLabel>("StarNum");
        starNumViewContentSizeFitter = starNum?.SceneObject.Parent?.GetComponent<ContentSizeFitter>();
    }

    /// <summary>
    /// The bar is shown in the middle of a frame, a frame before its first-frame set-up runs: the count it
    /// shows then is already the balance, not the label's placeholder. Counts sent while it was hidden are
    /// caught up the same way.
    /// </summary>
    protected override void OnEnable()
    {
        HandlePlayerModelUpdate(PlayerModel.GetInstance());
        if (GetControl<Button>("BtnUpdate") is { } update) update.Interactable = EquipsManager.GetInstance() is { IsDestroyed: false, IsNotSaved: true };
    }

    protected override void Start()
    {
        btnUpdate = GetControl<Button>("BtnUpdate");
        btnUpdate?.OnClick.AddListener(() => EventBus.Send(new UpdateClickedEvent()));
        parentVerticalLayoutGroup = SceneObject.Parent?.GetComponent<VerticalLayoutGroup>();
        EventBus.Register<PlayerModelUpdateEvent>(e => MainThreadController.Instance().Enqueue(() => HandlePlayerModelUpdate(e.PlayerModel)))
            .BindTo(SceneObject);
        EventBus.Register<CharacterZoomingEvent>(e => ChangeSelfHeight(e.Zoom)).BindTo(SceneObject);
        EventBus.Register<SaveStatusChangedEvent>(e => MainThreadController.Instance().Enqueue(() =>
        {
            if (btnUpdate is { IsDestroyed: false } button) button.Interactable = e.IsNotSaved;
        })).BindTo(SceneObject);
        if (btnUpdate != null) btnUpdate.Interactable = EquipsManager.GetInstance() is { IsDestroyed: false, IsNotSaved: true };
        HandlePlayerModelUpdate(PlayerModel.GetInstance());
    }

    protected override void Update()
    {
        if (isZooming) ResetParentVerticalLayoutGroup();
    }

    /// <summary>Main thread. Three digits fit the pill as it is; longer counts widen it by a digit's width each.</summary>
    public void HandlePlayerModelUpdate(PlayerModel playerModel)
    {
        ArgumentNullException.ThrowIfNull(playerModel);
        if (starNum is not { IsDestroyed: false } label) return;
        label.Text = playerModel.PlayerStarNum.ToString(CultureInfo.InvariantCulture);
        var rect = label.RectTransform;
        // 69 is three times 23, so the width grows evenly: 4 digits give 92 and 5 give 115.
        rect.SizeDelta = rect.SizeDelta with { X = label.Text.Length <= 3 ? 69 : 23 * label.Text.Length };
        if (starNumViewContentSizeFitter is { } fitter)
        {
            // Ends enabled whatever the fitter's state was before.
            fitter.Enabled = false;
            fitter.Enabled = true;
        }
    }

    protected override void OnValueChanged(string toggleName, bool isOn)
    {
        var toggle = GetControl<Toggle>(toggleName);
        if (toggle == null) return;
        if (toggle.GetComponent<Image>() is { } background) background.Color = isOn ? selectedColor : normalColor;
        if (toggle.SceneObject.Children.FirstOrDefault()?.GetComponent<Graphic>() is { } icon) icon.Color = isOn ? Color.White : Color.Black;

        // A toggle with any other name gets its colours above and nothing more.
        var panel = toggleName switch
        {
            TogFacialName => facialCategory,
            TogClothesName => clothesCategory,
            _ => null,
        };
        if (panel == null) return;
        // Must be read before SetActive, as it tells a real switch from a repeated notification.
        // ZoomUI flips its current category on each CategorySwitchedEvent, so sending one for a
        // panel that was already shown would leave it on the wrong category.
        oldIsOn = panel.ActiveSelf;
        panel.SetActive(isOn);
        if (isOn && !oldIsOn) EventBus.Send(new CategorySwitchedEvent());
    }

    public void ChangeSelfHeight(CustomPartTog.Zoom zoom)
    {
        var target = zoom == CustomPartTog.Zoom.FullBody ? zoomOutHeight : zoomInHeight;
        var rect = (RectTransform)Transform;
        var element = GetComponent<LayoutElement>();
        isZooming = true;
        // A running height tween is stopped first, or two of them would write the same height. The
        // new one starts from the height reached so far, so a reversal midway does not jump.
        this.KillTweens();
        Tween.To(() => rect.SizeDelta.Y, h =>
            {
                rect.SizeDelta = rect.SizeDelta with { Y = h };
                // The stacking reads the row's wanted height, so the animated height goes there too.
                if (element != null) element.MinHeight = element.PreferredHeight = h;
            }, target, tweenDuration)
            .SetEase(Ease.OutCubic)
            .SetLink(this)
            .OnComplete(() =>
            {
                isZooming = false;
                // Update stops refreshing once isZooming is false, so the final height needs this
                // last pass.
                ResetParentVerticalLayoutGroup();
            });
    }

    public void ResetParentVerticalLayoutGroup()
    {
        if (parentVerticalLayoutGroup is not { IsDestroyed: false } layout) return;
        layout.Enabled = false;
        layout.Enabled = true;
    }
}
