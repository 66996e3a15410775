/*
 * Runs the item sheet, from start-up through tab and category switches to presses on items and
 * colours. Start-up finds the controls, drops the "new" grids that are not available and puts the
 * first grid in view. After that, events and presses choose a grid, SetView makes it the scroll
 * view's content, and HandleAfterChangeScrollRectContent brings the buttons, the note and the
 * current equip type into line with it. The field curContent is the shared state behind these
 * steps: the filter, the palette and the colour pick act on whatever it holds. A press arrives as
 * a control name, which is looked up in the panel's control dictionary, so cards made or cleared
 * later must be entered there again.
 */
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// The item sheet: a scrolling view that holds one grid at a time (an item grid of the open tab, or a
/// palette swapped in over it), the palette and confirm buttons, the "nothing owned" note, and the
/// reactions to item and colour presses.
/// </summary>
public class CustomObjectsPanel : BasePanel
{
    public const string BtnColorPaletteName = "BtnColorPalette";
    public const string BtnConfirmColorName = "BtnConfirmColor";
    public const string CannotModifyColorToast = "This asset cannot modify color";
    public const string PickFaceFirstToast = "Please pick a face shape first.";

    public RectTransform? facial;
    public RectTransform? clothes;
    public EquipAssetSOLoader? facialNew;
    public EquipAssetSOLoader? clothesNew;
    /// <summary>
    /// Searched by equipTypeToColor when a palette is asked for; the first live match is used.
    /// </summary>
    public ColorButtonsLoader[] colorPalettes = [];
    public Image? ColorPalettesBackGroundImg;
    public Button? BtnColorPalette;
    public Button? BtnConfirmColor;
    public ScrollRect? scrollRect;
    /// <summary>
    /// The grid in view. SetView writes it together with the scroll view's content, so change it
    /// through there to keep the two the same.
    /// </summary>
    public RectTransform? curContent;
    /// <summary>
    /// What the view held before the latest switch. The confirm button goes back to it, which is
    /// how closing a palette returns to the item grid it covered.
    /// </summary>
    public RectTransform? lastContent;
    /// <summary>
    /// Read from the facial container's active state at start-up and flipped by ChangeCategory; it
    /// picks the container whose grid is shown.
    /// </summary>
    public bool isFacial;
    public ColorButton? curColorBtn;
    public TextLabel? nothingOwnedText;
    /// <summary>
    /// Set by CleanButtons and consumed by the next Update, which searches the children for
    /// controls again.
    /// </summary>
    public bool isCleared;

    /// <summary>True once the first grid is in the view.</summary>
    public bool IsStarted { get; private set; }

    public CustomObjectsPanel() => isRemoveEventBeforeAdd = true;

    /// <summary>
    /// A failed start is announced as a data load failure, which makes the canvas show its
    /// loading-reload prompt.
    /// </summary>
    protected override void Start() => StartPanel().Forget("The item panel did not start: ", _ => EventBus.Send(new DataLoadFailedEvent()));

    /// <summary>
    /// Awaits only when a grid was dropped; otherwise it runs straight through and IsStarted is
    /// true by the time Start returns.
    /// </summary>
    private async Task StartPanel()
    {
        nothingOwnedText = GetControl<TextLabel>("NothingOwnedText");
        scrollRect ??= GetComponentInChildren<ScrollRect>(includeInactive: true);
        BtnColorPalette ??= GetControl<Button>(BtnColorPaletteName);
        BtnConfirmColor ??= GetControl<Button>(BtnConfirmColorName);
        // An open palette closes on Escape as its "Done" does.
        if (BtnConfirmColor != null) EscapeAction.PressOnEscape(BtnConfirmColor.SceneObject, () => BtnConfirmColor);
        EventBus.Register<TabSwitchedEvent>(e => ChangeScrollRectContent(e.SelectedTab)).BindTo(SceneObject);
        EventBus.Register<CategorySwitchedEvent>(_ => ChangeCategory()).BindTo(SceneObject);
        EventBus.Register<ButtonInstantiatedEvent>(e => OnBtnInstantiated(e.Button)).BindTo(SceneObject);
        EventBus.Register<TogFilterClickedEvent>(e => ToggleNothingOwned(e.IsTogFilterOn).Forget("The owned-only filter failed: ")).BindTo(SceneObject);
        isFacial = facial != null && facial.SceneObject.ActiveSelf;

        var equips = EquipsManager.GetInstance();
        var destroyed = new List<SceneObject>();
        if (equips is { IsDestroyed: false })
        {
            if (!equips.IsFacialNewTabAvailable) Drop(facialNew);
            if (!equips.IsClothesNewTabAvailable) Drop(clothesNew);
        }
        // Destruction may not have taken effect yet, and a dropped grid that still counts as a
        // live child could be picked as the first one below.
        if (destroyed.Count > 0) await Frames.Until(() => destroyed.All(o => o.IsDestroyed));
        if (IsDestroyed) return;

        // Activating the first live child of both containers gives each category a grid to show,
        // including the one that is hidden now.
        foreach (var container in new[] { facial, clothes })
            container?.SceneObject.Children.FirstOrDefault(c => !c.IsDestroyed)?.SetActive(true);
        var first = FirstShownGrid(isFacial ? facial : clothes);
        if (first != null)
        {
            SetView(first);
            // Set here as well because HandleAfterChangeScrollRectContent sets the type for item
            // grids but not for a palette.
            equips?.ChangeCurEquipType(first.Name);
            HandleAfterChangeScrollRectContent();
        }
        IsStarted = true;

        void Drop(EquipAssetSOLoader? loader)
        {
            if (loader is not { IsDestroyed: false }) return;
            // The manager's list must lose the loader too, or it would keep a reference to a
            // destroyed grid. The manager is known to be there, as Drop is called only inside the
            // check above.
            equips!.equipAssetLoaders.Remove(loader);
            destroyed.Add(loader.SceneObject);
            SceneObject.Destroy(loader.SceneObject);
        }
    }

    /// <summary>The grid in view while a newly opened one makes its first cards.</summary>
    private readonly GridArrival arrival = new();

    /// <summary>
    /// Checked each frame after the updates. Code that swaps grids in between calls Finish first,
    /// so that an earlier arrival does not overlap the new one.
    /// </summary>
    protected override void LateUpdate() => arrival.FinishWhenReady();

    protected override void Update()
    {
        if (!isCleared) return;
        Log.Info("FindAllChildrenControl");
        FindAllChildrenControl();
        isCleared = false;
    }

    /// <summary>
    /// Cuts the first three characters off the tab's name and looks for a layout group called by
    /// the rest: "TogHair" would open "Hair". A name of three characters or fewer looks up an empty
    /// name, and a tab without a matching grid changes nothing.
    /// </summary>
    public void ChangeScrollRectContent(CustomPartTog tab)
    {
        ArgumentNullException.ThrowIfNull(tab);
        var name = tab.Name.Length > 3 ? tab.Name[3..] : "";
        var grid = GetControl<LayoutGroup>(name)?.RectTransform;
        if (grid != null) ChangeScrollRectContent(grid);
    }

    public void ChangeScrollRectContent(RectTransform grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (grid == curContent) return;
        arrival.Finish();
        var palette = grid.GetComponent<ColorButtonsLoader>();
        // A palette other than skin lies over the item grid, which stays active beneath it. The
        // skin palette is treated like a tab's own grid and takes the other branch.
        if (palette != null && palette.equipTypeToColor != EquipType.Skin)
        {
            SetBackdrop(true);
        }
        else
        {
            var shownContainer = facial is { } f && f.SceneObject.ActiveSelf ? f : clothes;
            var shown = FirstShownGrid(shownContainer);
            SetBackdrop(false);
            // A grid making its first cards shows nothing yet: the one in view stands in until they are there.
            var standIn = arrival.Begin(grid, shown ?? curContent);
            if (shown != standIn) shown?.SceneObject.SetActive(false);
            if (curContent != standIn) curContent?.SceneObject.SetActive(false);
        }
        // Must follow the hiding above: when a palette closes, the grid to show can be the very
        // one just switched off.
        grid.SceneObject.SetActive(true);
        // Taken before SetView overwrites the scroll view's content.
        lastContent = scrollRect?.Content ?? curContent;
        SetView(grid);
        HandleAfterChangeScrollRectContent();
    }

    /// <summary>
    /// Matches the surroundings to curContent. An item grid sets the palette button, the filter and
    /// the current type, so its object's name has to be one ChangeCurEquipType understands. The
    /// skin palette hides both buttons; another palette leaves them to OnBtnColorPaletteClicked.
    /// </summary>
    public void HandleAfterChangeScrollRectContent()
    {
        if (curContent == null) return;
        var equips = EquipsManager.GetInstance();
        if (curContent.GetComponent<EquipAssetSOLoader>() is { } loader)
        {
            BtnColorPalette?.SceneObject.SetActive(loader.IsUsingColorPalette);
            BtnConfirmColor?.SceneObject.SetActive(false);
            ToggleNothingOwned(equips is { IsDestroyed: false } && equips.IsShowOwnedOnly).Forget("The owned-only filter failed: ");
            equips?.ChangeCurEquipType(curContent.Name);
            return;
        }
        if (curContent.GetComponent<ColorButtonsLoader>() is not { } palette) return;
        nothingOwnedText?.SceneObject.SetActive(false);
        if (palette.equipTypeToColor != EquipType.Skin) return;
        BtnColorPalette?.SceneObject.SetActive(false);
        BtnConfirmColor?.SceneObject.SetActive(false);
    }

    public void ChangeCategory()
    {
        arrival.Finish();
        if (facial != null) facial.SceneObject.SetActive(!facial.SceneObject.ActiveSelf);
        // Follows the facial container's new state, so one of the two shows at a time; without a
        // facial container the clothes stay on.
        if (clothes != null) clothes.SceneObject.SetActive(facial == null || !facial.SceneObject.ActiveSelf);
        isFacial = !isFacial;
        // An open palette belongs to the category being left and would otherwise stay over the new
        // one.
        if (curContent?.GetComponent<ColorButtonsLoader>() is { } palette && palette.equipTypeToColor != EquipType.Skin)
        {
            SetBackdrop(false);
            curContent.SceneObject.SetActive(false);
        }
        var grid = FirstShownGrid(isFacial ? facial : clothes);
        if (grid == null) return;
        SetView(grid);
        HandleAfterChangeScrollRectContent();
    }

    /// <summary>
    /// Without a manager the type is null, which matches no palette, so the call ends in the
    /// warning.
    /// </summary>
    public void SwitchColorPalette()
    {
        var type = EquipsManager.GetInstance()?.curEquipType;
        var palette = colorPalettes.FirstOrDefault(p => p is { IsDestroyed: false } && p.equipTypeToColor == type);
        if (palette == null)
        {
            Log.Warning($"No colour palette for {type}");
            return;
        }
        curColorBtn?.Outline?.SetActive(false);
        if (palette.GetComponent<RectTransform>() is { } grid) ChangeScrollRectContent(grid);
    }

    public void OnBtnColorPaletteClicked()
    {
        var equips = EquipsManager.GetInstance();
        // Needs an item worn in the current type whose record allows colouring; nothing worn or a
        // missing record gives the toast.
        if (equips is { IsDestroyed: false } && equips.selectedEquipsDict.TryGetValue(equips.curEquipType, out var item)
            && item.Record?.CanCustomColor == true)
        {
            SwitchColorPalette();
            BtnColorPalette?.SceneObject.SetActive(false);
            BtnConfirmColor?.SceneObject.SetActive(true);
            return;
        }
        MainThreadController.Instance().Enqueue(() => Toast.Show(CannotModifyColorToast, 1));
    }

    public void OnBtnConfirmColorClicked()
    {
        if (lastContent != null) ChangeScrollRectContent(lastContent);
        BtnColorPalette?.SceneObject.SetActive(true);
        BtnConfirmColor?.SceneObject.SetActive(false);
    }

    public void OnBtnInstantiated(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        AddControl(button);
    }

    /// <summary>The owned-only filter on the grid in view; the note shows when the filter leaves the grid empty.</summary>
    public async Task ToggleNothingOwned(bool isOn)
    {
        // The loader is held across the await, so the children counted afterwards are those of the
        // grid that was filtered. A palette in view has no loader and is left alone.
        if (curContent?.GetComponent<EquipAssetSOLoader>() is not { } loader) return;
        await loader.SetEquipButtonActive(isOn);
        if (nothingOwnedText is not { IsDestroyed: false } note) return;
        note.SceneObject.SetActive(isOn && !loader.SceneObject.Children.Any(c => c.ActiveSelf && !c.IsDestroyed));
    }

    /// <summary>
    /// Until the next Update fills the dictionary again, PressedButton finds no card.
    /// </summary>
    public void CleanButtons()
    {
        GetControlsDict().Clear();
        isCleared = true;
    }

    protected override void OnClick(string btnName) => HandleClick(btnName).Forget($"The press of \"{btnName}\" failed: ");

    private async Task HandleClick(string btnName)
    {
        // The palette and confirm buttons are handled before the history edit opens and the
        // unsaved flag is set, as they change the view and not the outfit.
        if (btnName == BtnColorPaletteName)
        {
            OnBtnColorPaletteClicked();
            return;
        }
        if (btnName == BtnConfirmColorName)
        {
            OnBtnConfirmColorClicked();
            return;
        }
        var equips = EquipsManager.GetInstance();
        if (equips is not { IsDestroyed: false }) return;
        // Outfit history hook: the outfit before this press is what an undo brings back.
        using var edit = OutfitHistory.BeginEdit();
        equips.IsNotSaved = true;
        // An item of the "new" tab has a card of the same name in its type's grid; the one pressed is the one shown.
        var control = PressedButton(btnName);
        if (control == null) return;

        if (control.GetComponent<EquipButton>() is { EquipItem: { } item })
        {
            // The outfit decides, not the card's flag: the other card of the same item keeps a flag the selection does not update.
            var select = !(equips.selectedEquipsDict.TryGetValue(item.EquipType, out var worn)
                           && string.Equals(worn.ItemCode, item.ItemCode, StringComparison.Ordinal));
            try
            {
                // Awaited inside the edit's scope, so the history entry stays open until the
                // change has finished. A suit has its own service call.
                if (item.EquipType == EquipType.Suit) await EquipAssetService.ChangeSelectedSuit(item, select);
                else await EquipAssetService.ChangeSelectedEquip(item, select);
            }
            catch (Exception e)
            {
                Log.Warning($"{item.ItemCode} could not be {(select ? "put on" : "taken off")}: {e.Message}");
            }
            return;
        }
        if (control.GetComponent<ColorButton>() is { } colorButton) PickColor(equips, colorButton);
    }

    /// <summary>
    /// Several live buttons can share a name. With one in a hidden grid and one in the open grid,
    /// the second is returned; if none is visible, the first live one is.
    /// </summary>
    private Button? PressedButton(string btnName)
    {
        if (!GetControlsDict().TryGetValue(btnName, out var controls)) return null;
        var buttons = controls.OfType<Button>().Where(b => !b.IsDestroyed).ToList();
        return buttons.FirstOrDefault(b => b.SceneObject.ActiveInHierarchy) ?? buttons.FirstOrDefault();
    }

    private void PickColor(EquipsManager equips, ColorButton button)
    {
        var type = button.EquipTypeToColor;
        // Refused before the outline moves or a colour is applied, so the toast is the only
        // effect.
        if (type == EquipType.Skin && !equips.selectedEquipsDict.ContainsKey(EquipType.Face))
        {
            Toast.Show(PickFaceFirstToast, 3);
            return;
        }
        curContent?.GetComponent<ColorButtonsLoader>()?.ToggleColorButtonOutline(button);
        Apply(type);
        // The face is drawn in the skin's colour, so a new skin colour reaches it too.
        if (type == EquipType.Skin) Apply(EquipType.Face);

        void Apply(EquipType target)
        {
            var colors = ColorsManager.GetInstance();
            colors.ColorSelected(button.equipsColorRecord, target);
            var colour = colors.ParseEquipsColorRecord2EquipSelectedColorRecord(button.equipsColorRecord);
            equips.ChangeSelectedEquipColor(colour, target);
        }
    }

    private void SetView(RectTransform grid)
    {
        if (scrollRect != null)
        {
            scrollRect.Content = grid;
            // Stops leftover scrolling from carrying on into the new grid, whose own vertical
            // offset is then set back to 0.
            scrollRect.StopMovement();
            grid.AnchoredPosition = grid.AnchoredPosition with { Y = 0 };
        }
        curContent = grid;
    }

    private void SetBackdrop(bool on)
    {
        if (ColorPalettesBackGroundImg != null) ColorPalettesBackGroundImg.SceneObject.SetActive(on);
    }

    /// <summary>
    /// Tests each child's own active flag and not its visibility, so it also works on a container
    /// that is itself hidden. With several active children, the first in child order wins.
    /// </summary>
    private static RectTransform? FirstShownGrid(RectTransform? container) =>
        container?.SceneObject.Children.FirstOrDefault(c => c.ActiveSelf && !c.IsDestroyed)?.GetComponent<RectTransform>();
}
