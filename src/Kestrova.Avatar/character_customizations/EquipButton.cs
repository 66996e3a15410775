using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

/// <summary>One item of a grid: its icon, its price or owned mark, its badges and an outline while worn.</summary>
public class EquipButton : Component
{
    /// <summary>Shown while the item is part of the outfit.</summary>
    public Graphic? Outline;

    public EquipItemModel? EquipItem;
    public Image? DisplayImage;

    /// <summary>The group holding both prices; hidden for items that cost nothing to wear.</summary>
    public SceneObject? Price;

    public TextLabel? CurrentPriceText;
    public TextLabel? OriginalPriceText;
    public SceneObject? CheckMark;

    public const string FreeTagName = "FreeTag";
    public const string FreeCaption = "Free";

    /// <summary>Where a free item's price would be, so that a card costing nothing says so instead of showing a blank.</summary>
    public SceneObject? FreeTag;
    public Image? TopRightTag;
    public Image? TopLeftTag;

    /// <summary>A copy made without an item (the template's stray copies) has nothing to show and goes away.</summary>
    protected override void Start()
    {
        if (EquipItem == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        ToggleOutline(EquipItem.IsEquipped);
    }

    public void MatchImage()
    {
        if (DisplayImage is not { IsDestroyed: false } image) return;
        image.Sprite = EquipItem?.VisualSprite;
    }

    public void ToggleOutline(bool value)
    {
        if (Outline is { IsDestroyed: false } outline) outline.Enabled = value;
    }

    public void DisplayTopLeftTag(Sprite? sprite) => DisplayTag(TopLeftTag, sprite);

    public void DisplayTopRightTag(Sprite? sprite) => DisplayTag(TopRightTag, sprite);

    private static void DisplayTag(Image? tag, Sprite? sprite)
    {
        if (tag is not { IsDestroyed: false }) return;
        tag.Sprite = sprite;
        tag.Enabled = true;
        tag.SceneObject.SetActive(true);
    }
}
