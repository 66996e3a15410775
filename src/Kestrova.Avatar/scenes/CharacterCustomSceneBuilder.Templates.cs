/*
 * Builds the two button templates that Build places under an inactive "Templates" object and hands
 * on to Sheet: the item card and the colour swatch. Each template method creates the visuals as
 * child objects, then stores references to them on the EquipButton or ColorButton it returns, so
 * that component can reach the parts without searching by name. ItemCardTemplate gets its corner
 * badges from Badge and its free mark from FreeTag. State-dependent parts such as badges, outlines
 * and the free tag start switched off.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;
using L = CharacterCustomSceneLayout;

public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// An item card: the icon on a soft tile, the price with a star (or a mint "owned" mark, or "Free"), the badges in
    /// the top corners and a lavender outline while the item is worn.
    /// </summary>
    private static EquipButton ItemCardTemplate(SceneObject parent)
    {
        // The corner radius of 36 is repeated in the outline sprite below; change both together or
        // the outline will no longer follow the card's edge.
        var root = UIFactory.Panel("EquipButtonTemplate", parent, SceneStyle.Page, 36, L.ItemCell);
        root.SceneObject.AddComponent<Button>();
        var button = root.SceneObject.AddComponent<EquipButton>();

        var tile = UIFactory.Panel("Tile", root.SceneObject, SceneStyle.LavenderSoft.WithAlpha(0.55f), 30, new Vector2(196, 196));
        // Anchor and pivot both sit at the top centre, so the offset is a plain margin: 14 above
        // the tile and 196 of tile leave 66 of the 276-unit card for its foot.
        tile.RectTransform.AnchorMin = tile.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        tile.RectTransform.Pivot = new Vector2(0.5f, 1);
        tile.RectTransform.AnchoredPosition = new Vector2(0, -14);
        // The tile and icon cover most of the card, so they ignore raycasts and leave pointer hits
        // to the card root, which carries the Button.
        tile.RaycastTarget = false;
        var icon = UIFactory.Rect("Icon", tile.SceneObject, new Vector2(176, 176)).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        button.DisplayImage = icon;

        // The price row spans 12 to 64 units above the card's bottom edge, which just fits the 66
        // units the tile leaves free.
        var price = UIFactory.Rect("Price", root.SceneObject, new Vector2(200, 52));
        price.AnchorMin = price.AnchorMax = new Vector2(0.5f, 0);
        price.Pivot = new Vector2(0.5f, 0);
        price.AnchoredPosition = new Vector2(0, 12);
        var coin = UIFactory.Panel("Star", price.SceneObject, SceneStyle.Gold, 0, new Vector2(40, 40));
        coin.Sprite = UISprites.Circle(40);
        coin.RectTransform.AnchoredPosition = new Vector2(-58, 0);
        var glyph = SceneWidgets.Label(coin.SceneObject, "Glyph", "★", 26, Color.White, bold: true);
        glyph.RectTransform.Stretch();
        var current = SceneWidgets.Label(price.SceneObject, "CurrentPrice", "", 34, SceneStyle.Ink, bold: true, TextAnchor.MiddleLeft);
        current.RectTransform.SizeDelta = new Vector2(80, 52);
        current.RectTransform.AnchoredPosition = new Vector2(6, 0);
        current.Wrap = false;
        var original = SceneWidgets.Label(price.SceneObject, "OriginalPrice", "", 24, SceneStyle.Muted, alignment: TextAnchor.MiddleLeft);
        original.RectTransform.SizeDelta = new Vector2(60, 52);
        original.RectTransform.AnchoredPosition = new Vector2(74, 0);
        original.Wrap = false;
        button.Price = price.SceneObject;
        button.CurrentPriceText = current;
        button.OriginalPriceText = original;

        // The owned mark takes the same place as the price (16 to 62 units from the bottom), as
        // does the free tag, so showing one means hiding the other two.
        var owned = UIFactory.Panel("CheckMark", root.SceneObject, SceneStyle.MintSoft, 22, new Vector2(150, 46));
        owned.RectTransform.AnchorMin = owned.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        owned.RectTransform.Pivot = new Vector2(0.5f, 0);
        owned.RectTransform.AnchoredPosition = new Vector2(0, 16);
        owned.RaycastTarget = false;
        var ownedText = SceneWidgets.Label(owned.SceneObject, "Text", "✓ owned", 28, Color.FromBytes(46, 140, 112), bold: true);
        ownedText.RectTransform.Stretch();
        ownedText.Wrap = false;
        button.CheckMark = owned.SceneObject;
        button.FreeTag = FreeTag(root.SceneObject, new Vector2(120, 46), 28, SceneStyle.LavenderSoft).SceneObject;
        button.FreeTag.SetActive(false);

        button.TopLeftTag = Badge(root.SceneObject, "TopLeftTag", new Vector2(0, 1), new Vector2(-8, 8));
        button.TopRightTag = Badge(root.SceneObject, "TopRightTag", new Vector2(1, 1), new Vector2(8, 8));

        var outline = UIFactory.Rect("Outline", root.SceneObject).SceneObject.AddComponent<Image>();
        outline.RectTransform.Stretch();
        // The sprite is sliced, so its rounded corners keep their shape while the outline
        // stretches to the size of the card.
        outline.Sprite = CardSprites.RoundedOutline(36, 7);
        outline.Type = ImageType.Sliced;
        outline.Color = SceneStyle.Lavender;
        outline.RaycastTarget = false;
        // Only the Image component is disabled here and its object stays active, so the outline is
        // shown through Enabled, unlike the swatch's ring, which is a whole object.
        outline.Enabled = false;
        button.Outline = outline;
        return button;
    }

    /// <summary>The small "Free" mark a free item shows where a price would be, at the foot of the card.</summary>
    internal static RectTransform FreeTag(SceneObject parent, Vector2 size, float fontSize, Color background)
    {
        // Half the height as radius gives fully round ends: a height of 46 gives 23, and an odd
        // height is rounded down. The name and caption come from EquipButton's constants, so
        // change them there.
        var tag = UIFactory.Panel(EquipButton.FreeTagName, parent, background, (int)(size.Y / 2), size);
        tag.RectTransform.AnchorMin = tag.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        tag.RectTransform.Pivot = new Vector2(0.5f, 0);
        tag.RectTransform.AnchoredPosition = new Vector2(0, 16);
        tag.RaycastTarget = false;
        var text = SceneWidgets.Label(tag.SceneObject, "Text", EquipButton.FreeCaption, fontSize, SceneStyle.Lavender, bold: true);
        text.RectTransform.Stretch();
        text.Wrap = false;
        return tag.RectTransform;
    }

    /// <summary>
    /// Using one corner for both anchor and pivot measures the badge from that corner of the card:
    /// (0, 1) is top left and (1, 1) top right. The positive Y offset lifts it above the card's top
    /// edge.
    /// </summary>
    private static Image Badge(SceneObject card, string name, Vector2 corner, Vector2 overhang)
    {
        var tag = UIFactory.Rect(name, card, new Vector2(84, 84));
        tag.AnchorMin = tag.AnchorMax = corner;
        tag.Pivot = corner;
        tag.AnchoredPosition = new Vector2(corner.X == 0 ? overhang.X : -overhang.X, overhang.Y);
        var image = tag.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // The object itself is inactive, so giving the returned Image a sprite is not enough to
        // show a badge; its SceneObject must be activated too.
        tag.SceneObject.SetActive(false);
        return image;
    }

    /// <summary>A round swatch painted in the entry's colour, with a lavender ring around it while it is the chosen one.</summary>
    private static ColorButton ColorButtonTemplate(SceneObject parent)
    {
        var root = UIFactory.Rect("ColorButtonTemplate", parent, L.PaletteCell).SceneObject;
        // The swatch is the button itself: the button paints every image of its own in the entry's colour.
        var swatch = root.AddComponent<Image>();
        swatch.Sprite = UISprites.Circle(100);
        swatch.PreserveAspect = true;
        root.AddComponent<Button>();
        var button = root.AddComponent<ColorButton>();
        // The ring has an object of its own, so it can be switched on and off without touching the
        // swatch on the root. At 126 units it just fits the 128-unit palette cell.
        var outline = UIFactory.Rect("Outline", root, new Vector2(126, 126)).SceneObject;
        var ring = outline.AddComponent<Image>();
        ring.Sprite = UISprites.Ring(126, 8);
        ring.Color = SceneStyle.Lavender;
        ring.RaycastTarget = false;
        outline.SetActive(false);
        button.Outline = outline;
        return button;
    }
}
