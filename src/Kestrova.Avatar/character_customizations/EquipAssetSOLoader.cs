using System.Globalization;
using Kestrova.Cloud.Assets;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Fills one grid with item buttons the first time it is shown, and keeps the outline on the worn
/// item of each type. A per-type grid lists its type's catalogue; a "new" grid lists the store's new
/// items of its category.
/// </summary>
public class EquipAssetSOLoader : Component
{
    public EquipButton? EquipButtonTemplate;
    public EquipCategory EquipCategory;
    public EquipType EquipTypeToLoad;

    /// <summary>Read by the item panel: the grid's items can be recoloured.</summary>
    public bool IsUsingColorPalette;

    public bool IsNewTab;

    private readonly Dictionary<EquipType, EquipButton> currentEquippedbuttonDic = new();
    private AssetHandle? equipAssetsHandle;
    private string? equipTypeToLoadStr;
    private bool isButtonInitialized;
    private Task? generation;

    /// <summary>The outlined button of each type.</summary>
    public Dictionary<EquipType, EquipButton> CurrentEquippedbuttonDic => currentEquippedbuttonDic;

    /// <summary>True from the end of the first generation until the grid is cleaned.</summary>
    public bool IsButtonInitialized => isButtonInitialized;

    /// <summary>The grid's item buttons, in creation order.</summary>
    public IEnumerable<EquipButton> Buttons =>
        SceneObject.Children.Select(c => c.GetComponent<EquipButton>()).OfType<EquipButton>().Where(b => !b.IsDestroyed);

    protected override void OnEnable() => ReloadAndPreload().Forget($"The grid \"{Name}\" did not load: ");

    protected override void OnDisable()
    {
        equipAssetsHandle?.Release();
        equipAssetsHandle = null;
    }

    public async Task ReloadButtons()
    {
        if (!HasChildren())
        {
            // Enabling twice while the first generation still loads must not make the buttons twice.
            if (generation == null || generation.IsCompleted) generation = HandleIconButtonsGeneration();
            await generation;
            isButtonInitialized = true;
        }
        foreach (var button in currentEquippedbuttonDic.Values)
            button.ToggleOutline(true);
    }

    public async Task HandleIconButtonsGeneration()
    {
        var manager = Manager();
        if (IsNewTab)
        {
            var newItems = FirestoreDataManager.Instance.NewSuperscriptEquipItems;
            if (newItems.Count > 0) InstantiateEquipButtons(newItems.ToList());
            return;
        }

        var items = await EquipAssetService.GenerateEquipItemsByType(EquipTypeToLoad);
        // A list kept from earlier means the buttons already exist somewhere; making them twice would double the grid.
        if (items.Count == 0 || manager.equipAssetsByEquipType.ContainsKey(EquipTypeToLoad)) return;
        manager.equipAssetsByEquipType[EquipTypeToLoad] = items;
        InstantiateEquipButtons(items);
    }

    public void InstantiateEquipButtons(List<EquipItemModel> equipItems)
    {
        ArgumentNullException.ThrowIfNull(equipItems);
        var manager = Manager();
        var template = EquipButtonTemplate is { IsDestroyed: false } t
            ? t
            : throw new InvalidOperationException($"the grid \"{Name}\" has no EquipButtonTemplate to make its item buttons from");
        var categoryTypes = EquipCategory == EquipCategory.Clothes ? manager.ClothesEquipType : manager.FacialEquipType;

        foreach (var item in equipItems)
        {
            if (IsNewTab && !categoryTypes.Contains(item.EquipType)) continue;

            var button = SceneObject.Instantiate(template, SceneObject);
            button.EquipItem = item;
            button.MatchImage();
            button.SceneObject.Name = item.ItemCode + "EquipBtn";
            button.SceneObject.SetActive(true);

            if (item.IsEquipped)
            {
                ColorsManager.GetInstance().ColorSelected(item.SelectedColor, item.EquipType);
                SetButtonOutlineActive(button);
            }

            ShowOwnership(button, item);

            if (item.DisplayLeftSuperscript)
            {
                Log.Info("Top Left: " + item.LeftSuperscriptSprite?.Name);
                button.DisplayTopLeftTag(item.LeftSuperscriptSprite);
            }
            // Every item of a "new" grid carries the "new" badge; showing it there would say nothing.
            if (item.DisplayRightSuperscript && !IsNewTab)
            {
                Log.Info("Top Right: " + item.RightSuperscriptSprite?.Name);
                button.DisplayTopRightTag(item.RightSuperscriptSprite);
            }

            if ((button.GetComponent<Button>() ?? button.GetComponentInChildren<Button>(includeInactive: true)) is { } clickable)
                EventBus.Send(new ButtonInstantiatedEvent(clickable));
        }
    }

    /// <summary>
    /// The buttons show their items' ownership again (the check mark, or the price), after what is owned was
    /// read again; the owned-only filter follows.
    /// </summary>
    public void RefreshOwnership()
    {
        foreach (var button in Buttons.ToList())
        {
            if (button.EquipItem is not { } item) continue;
            ShowOwnership(button, item);
            if (EquipsManager.GetInstance() is { IsShowOwnedOnly: true } && !item.IsOwned) button.SceneObject.SetActive(false);
        }
    }

    private static void ShowOwnership(EquipButton button, EquipItemModel item) => ItemCardFace.ShowOwnership(button, item);

    /// <summary>The owned-only filter: hides the buttons of items not owned, once the grid has its buttons.</summary>
    public async Task SetEquipButtonActive(bool value)
    {
        await Frames.Until(() => isButtonInitialized || IsDestroyed);
        if (IsDestroyed) return;
        foreach (var button in Buttons.ToList())
            if (button.EquipItem is { IsOwned: false }) button.SceneObject.SetActive(!value);
    }

    /// <summary>Destroys the buttons and gives back the type's icons; the next showing builds the grid again.</summary>
    public async Task Clean()
    {
        // Said at once: a reload that makes the buttons again while this clean-up still waits for its frames
        // has them ready, and must not be told afterwards that they are not.
        isButtonInitialized = false;
        foreach (var child in SceneObject.Children.ToList()) SceneObject.Destroy(child);
        currentEquippedbuttonDic.Clear();
        await Frames.Until(() => IsDestroyed || !HasChildren());
        await Frames.NextFrame();
        EquipAssetService.ReleaseHandle<Kestrova.Engine.Rendering.Sprite>(EquipTypeToLoad.ToString());
    }

    public EquipButton? GetButtonByItemCode(string? itemCode) =>
        Buttons.FirstOrDefault(b => b.EquipItem != null && string.Equals(b.EquipItem.ItemCode, itemCode, StringComparison.Ordinal));

    public void RemoveOutlineByType(EquipType equipType)
    {
        if (!currentEquippedbuttonDic.Remove(equipType, out var button)) return;
        button.ToggleOutline(false);
    }

    /// <summary>Outlines the button and takes the outline off the one it replaces for the same type.</summary>
    public void SetButtonOutlineActive(EquipButton? equipbutton)
    {
        if (equipbutton?.EquipItem is not { } item) return;
        equipbutton.ToggleOutline(true);
        // Outlining the button already outlined must not switch it off again.
        if (currentEquippedbuttonDic.TryGetValue(item.EquipType, out var previous) && previous != equipbutton)
            RemoveOutlineByType(item.EquipType);
        currentEquippedbuttonDic[item.EquipType] = equipbutton;
    }

    /// <summary>
    /// Waits a frame first: a grid built in code is enabled as soon as its component is added, before
    /// its type and template are set.
    /// </summary>
    private async Task ReloadAndPreload()
    {
        try
        {
            await Frames.NextFrame();
            if (IsDestroyed || !IsActiveAndEnabled) return;
            equipTypeToLoadStr ??= EquipTypeToLoad.ToString();
            await ReloadButtons();
            if (IsDestroyed || !IsActiveAndEnabled) return;
            // Warms the bundle of the type's asset objects; nothing waits for it.
            equipAssetsHandle = RemoteAssetSystem.Default.LoadAssetsAsync<EquipAssetSO>(equipTypeToLoadStr!, static _ => { });
        }
        catch (Exception e)
        {
            Log.Warning($"The grid \"{Name}\" could not make its buttons: {e.Message}");
        }
    }

    private bool HasChildren() => SceneObject.Children.Any(c => !c.IsDestroyed);

    private static EquipsManager Manager() =>
        EquipsManager.GetInstance() is { IsDestroyed: false } manager
            ? manager
            : throw new InvalidOperationException("no EquipsManager in the scene to keep the grid's items");
}
