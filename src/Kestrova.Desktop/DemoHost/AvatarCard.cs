using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>One avatar to pick: its photo (or its initial until it has one), its name and whether it is the user's twin.</summary>
public sealed class AvatarCard
{
    public static readonly Vector2 Size = new(300, 480);

    private readonly SceneObject selected;
    private readonly SceneObject tick;
    private readonly Image photo;
    private readonly SceneObject placeholder;
    private Texture2D? photoTexture;

    public AvatarCard(SceneObject parent, DemoAvatar avatar, ToggleGroup group, Action<DemoAvatar> picked)
    {
        Avatar = avatar;
        var card = UIFactory.Panel("Avatar_" + avatar.Id, parent, SceneStyle.Surface, 44, Size);
        Toggle = card.SceneObject.AddComponent<Toggle>();
        Toggle.Colors = new ColorBlock(Color.White, new Color(0.94f, 0.92f, 1f), new Color(0.96f, 0.96f, 0.96f, 0.8f));

        selected = UIFactory.Panel("Selected", card.SceneObject, SceneStyle.LavenderSoft, 44).SceneObject;
        ((RectTransform)selected.Transform).Stretch();
        selected.GetComponent<Image>()!.RaycastTarget = false;

        var frame = UIFactory.Rect("PhotoFrame", card.SceneObject, new Vector2(260, 350), new Vector2(0, -20));
        frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f, 1);
        frame.Pivot = new Vector2(0.5f, 1);
        photo = UIFactory.Fill("Photo", frame.SceneObject).SceneObject.AddComponent<Image>();
        photo.PreserveAspect = true;
        photo.RaycastTarget = false;
        photo.SceneObject.SetActive(false);

        placeholder = UIFactory.Rect("Placeholder", frame.SceneObject, new Vector2(190, 190)).SceneObject;
        var disc = placeholder.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(190);
        disc.Color = avatar.IsTwin ? SceneStyle.MintSoft : SceneStyle.SkySoft;
        disc.RaycastTarget = false;
        var initial = SceneWidgets.Label(placeholder, "Initial", avatar.Name.Length > 0 ? avatar.Name[..1].ToUpperInvariant() : "?", 90,
            avatar.IsTwin ? SceneStyle.Mint : SceneStyle.Sky, bold: true);
        initial.RectTransform.Stretch();

        var name = SceneWidgets.Label(card.SceneObject, "Name", avatar.Name, 38, SceneStyle.Ink, bold: true);
        name.Wrap = false;
        name.RectTransform.AnchorMin = name.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        name.RectTransform.SizeDelta = new Vector2(280, 56);
        name.RectTransform.AnchoredPosition = new Vector2(0, 88);

        var tag = UIFactory.Panel("Tag", card.SceneObject, avatar.IsTwin ? SceneStyle.MintSoft : SceneStyle.SkySoft, 22, new Vector2(170, 44));
        tag.RectTransform.AnchorMin = tag.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        tag.RectTransform.AnchoredPosition = new Vector2(0, 38);
        tag.RaycastTarget = false;
        var tagText = SceneWidgets.Label(tag.SceneObject, "TagText", avatar.IsTwin ? "You" : "Character", 26,
            avatar.IsTwin ? SceneStyle.Mint : SceneStyle.Sky, bold: true);
        tagText.RectTransform.Stretch();
        tagText.Wrap = false;

        tick = UIFactory.Rect("Tick", card.SceneObject, new Vector2(64, 64), new Vector2(-18, -18)).SceneObject;
        var tickRect = (RectTransform)tick.Transform;
        tickRect.AnchorMin = tickRect.AnchorMax = Vector2.One;
        tickRect.Pivot = Vector2.One;
        var tickDisc = tick.AddComponent<Image>();
        tickDisc.Sprite = UISprites.Circle(64);
        tickDisc.Color = SceneStyle.Lavender;
        tickDisc.RaycastTarget = false;
        var mark = SceneWidgets.Label(tick, "Mark", "✓", 38, Color.White, bold: true);
        mark.RectTransform.Stretch();

        ShowSelected(false);
        Toggle.Group = group;
        Toggle.OnValueChanged.AddListener(on =>
        {
            ShowSelected(on);
            if (on) picked(avatar);
        });
    }

    public DemoAvatar Avatar { get; }

    public Toggle Toggle { get; }

    public bool HasPhoto => photo.SceneObject.ActiveSelf;

    /// <summary>Shows it as the chosen one without telling anyone, for a choice made by the page itself.</summary>
    public void Select()
    {
        Toggle.SetIsOnWithoutNotify(true);
        ShowSelected(true);
    }

    /// <summary>Takes the photo; the card owns it from now on.</summary>
    public void SetPhoto(Texture2D texture)
    {
        photoTexture?.Dispose();
        photoTexture = texture;
        photo.Sprite = Sprite.FromTexture(texture, "photo-" + Avatar.Id);
        photo.SceneObject.SetActive(true);
        placeholder.SetActive(false);
    }

    /// <summary>Removes the card and lets its photo go.</summary>
    public void Remove()
    {
        SceneObject.DestroyImmediate(Toggle.SceneObject);
        photoTexture?.Dispose();
        photoTexture = null;
    }

    private void ShowSelected(bool on)
    {
        selected.SetActive(on);
        tick.SetActive(on);
    }
}
