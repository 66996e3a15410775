using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

public static partial class DressingRoomSceneBuilder
{
    /// <summary>
    /// A card template: a soft plate ("GemImage") with the photo ("UGCAvatarImage") over a placeholder figure
    /// ("UGCEmptyAvatar") and, hidden until a photo cannot come, "PhotoStatus" saying why; the user's own card also carries
    /// a "You" chip with the user's picture. Cards are mirrored at odd places, so only the user's card, always the first,
    /// carries text, but for the photo's status, which turns back to read.
    /// </summary>
    private static DressingRoomAvatar Card(SceneObject parent, string name, bool isTwin)
    {
        // The whole card is one tap target: a clear image on the root takes the pointer for the
        // button, while the plate, figure and photo above it turn RaycastTarget off so as not to
        // catch the tap first.
        var root = UIFactory.Rect(name, parent, CardSize);
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;

        // Added first, so it lies behind the plate. The offsets push it 8 past each side and 22
        // below the card and hold it 4 short of the top, so it shows mainly beneath.
        var shadow = SceneWidgets.Decoration(root.SceneObject, "Shadow", SceneStyle.Shadow, SceneStyle.CardRadius);
        shadow.RectTransform.OffsetMin = new Vector2(-8, -22);
        shadow.RectTransform.OffsetMax = new Vector2(8, -4);

        // The plate is 320 by 520 and the card 640 by 1040, so it is stretched exactly twice both
        // ways and its corner radius of 30 shows as 60. Changing CardSize to another shape would
        // distort the corners.
        var gem = UIFactory.Fill("GemImage", root.SceneObject).SceneObject.AddComponent<Image>();
        gem.Sprite = isTwin
            ? DressingRoomSceneSprites.Plate(SceneStyle.MintSoft, SceneStyle.SkySoft)
            : DressingRoomSceneSprites.Plate(SceneStyle.LavenderSoft, SceneStyle.PinkSoft);
        gem.RaycastTarget = false;

        var empty = Placeholder(root.SceneObject, "UGCEmptyAvatar", isTwin ? SceneStyle.Mint : SceneStyle.Lavender);
        var photo = UIFactory.Fill("UGCAvatarImage", root.SceneObject, PhotoInset).SceneObject.AddComponent<Image>();
        photo.PreserveAspect = true;
        photo.RaycastTarget = false;
        photo.SceneObject.SetActive(false);

        // Why the photo is not there, when it cannot come; the card turns it to read the right way round when mirrored.
        var status = SceneWidgets.Label(root.SceneObject, DressingRoomAvatar.PhotoStatusName, "", 34, SceneStyle.Ink, bold: true);
        // Anchored to the middle of the bottom edge, with 560 of the card's 640 for the text.
        status.RectTransform.AnchorMin = status.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        status.RectTransform.SizeDelta = new Vector2(CardSize.X - 80, 60);
        status.RectTransform.AnchoredPosition = new Vector2(0, 150);
        status.SceneObject.SetActive(false);

        // Added once its children exist. The twin's user picture fields are filled by YouChip; on
        // the other template they stay unset.
        var card = root.SceneObject.AddComponent<DressingRoomAvatar>();
        card.PhotoStatus = status;
        card.GemImage = gem;
        card.UGCEmptyAvatar = empty;
        card.UGCAvatarImage = photo;
        card.button = button;
        if (isTwin) YouChip(root.SceneObject, card);
        return card;
    }

    /// <summary>A quiet figure, head and shoulders, standing in until the photo arrives.</summary>
    private static SceneObject Placeholder(SceneObject card, string name, Color ink)
    {
        // Head and body hang under one object, so the card can hide the figure with a single
        // switch. The head spans 30 to 230 above the figure's middle and the body 30 to 270 below
        // it; as they don't overlap, their see-through ink shows no darker patch.
        var figure = UIFactory.Rect(name, card, new Vector2(360, 520), new Vector2(0, -20)).SceneObject;
        var head = UIFactory.Rect("Head", figure, new Vector2(200, 200), new Vector2(0, 130)).SceneObject.AddComponent<Image>();
        head.Sprite = UISprites.Circle(200);
        head.Color = ink.WithAlpha(0.22f);
        head.RaycastTarget = false;
        var body = UIFactory.Panel("Body", figure, ink.WithAlpha(0.22f), 120, new Vector2(340, 240));
        body.RectTransform.AnchoredPosition = new Vector2(0, -150);
        body.RaycastTarget = false;
        return figure;
    }

    private static void YouChip(SceneObject root, DressingRoomAvatar card)
    {
        var chip = UIFactory.Panel("YouChip", root, SceneStyle.Surface.WithAlpha(0.94f), 40, new Vector2(210, 80));
        chip.RaycastTarget = false;
        var rt = chip.RectTransform;
        // Anchor and pivot share the card's top left corner, so the offset is a plain margin of 44
        // from both edges.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(44, -44);

        var frame = UIFactory.Rect("UserAvatar", chip.SceneObject, new Vector2(60, 60));
        frame.AnchorMin = frame.AnchorMax = new Vector2(0, 0.5f);
        frame.AnchoredPosition = new Vector2(48, 0);
        // The disc sits on the frame itself, not in UserEmptyAvatar, so it stays behind the
        // picture when the glyph is hidden.
        var emptyDisc = frame.SceneObject.AddComponent<Image>();
        emptyDisc.Sprite = UISprites.Circle(60);
        emptyDisc.Color = SceneStyle.MintSoft;
        emptyDisc.RaycastTarget = false;
        var userEmpty = UIFactory.Fill("UserEmptyAvatar", frame.SceneObject).SceneObject;
        var initial = SceneWidgets.Label(userEmpty, "Glyph", "☺", 44, SceneStyle.Mint, bold: true);
        initial.RectTransform.Stretch();
        var userPhoto = UIFactory.Fill("UserAvatarImage", frame.SceneObject).SceneObject.AddComponent<Image>();
        userPhoto.PreserveAspect = true;
        userPhoto.RaycastTarget = false;
        userPhoto.SceneObject.SetActive(false);

        var you = SceneWidgets.Label(chip.SceneObject, "YouText", "You", 36, SceneStyle.Mint, bold: true);
        you.RectTransform.AnchorMin = you.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        you.RectTransform.SizeDelta = new Vector2(110, 70);
        you.RectTransform.AnchoredPosition = new Vector2(140, 0);
        you.Wrap = false;

        // A child of the card, not of the chip, and hidden at first. No field is set for it; its
        // name comes from a constant on DressingRoomAvatar, which must stay in step with whatever
        // looks it up.
        var hint = UIFactory.Panel(DressingRoomAvatar.CreateTwinHintName, root, SceneStyle.Mint, 44, new Vector2(460, 88));
        hint.RaycastTarget = false;
        hint.RectTransform.AnchorMin = hint.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        hint.RectTransform.AnchoredPosition = new Vector2(0, 92);
        var hintText = SceneWidgets.Label(hint.SceneObject, "Text", "+  Create your twin", 38, Color.White, bold: true);
        hintText.RectTransform.Stretch();
        hintText.Wrap = false;
        hint.SceneObject.SetActive(false);

        card.UserAvatarImage = userPhoto;
        card.UserEmptyAvatar = userEmpty;
    }
}
