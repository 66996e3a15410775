/// <summary>Events of buttons and toggles pressed by the user. The holder only groups them.</summary>
public static class ClickEvents
{
}

public record struct QuitClickedEvent(string SceneToQuitName);

public record struct QuitEvent(string SceneToQuitName);

public record struct UpdateClickedEvent;

public record struct ConfirmButtonClickedEvent;

public record struct CategorySwitchedEvent;

public record struct TabSwitchedEvent(CustomPartTog SelectedTab);

public record struct TogFilterClickedEvent(bool IsTogFilterOn);

public record struct ContinueStylingEvent;

public record struct BuyPanelItemToggleOnClickEvent(EquipAssetItemModel EquipAsset, bool IsSelected);

public record struct AfterBuyPanelItemToggleOnClickEvent;
