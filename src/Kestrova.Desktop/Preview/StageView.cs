/*
 * Builds the portrait preview's scene and canvas once, in the constructor, and afterwards changes
 * nothing but the caption text. World-space sprites stand behind the avatar, which is created
 * elsewhere, while the title and card are laid out on a canvas. PreviewDirector calls ShowStatus
 * while the wardrobe loads or when dressing fails, and ShowOutfit after each change of clothes;
 * both write to the same label, so the latest call wins.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// One avatar on a soft backdrop, centred between a small title and a caption card that names what it
/// wears. Portrait screens get this view.
/// </summary>
public sealed class StageView
{
    // World units: the figure (feet at 0, hat tops near 7.3) sits between the title and the caption card.
    private const float CameraSize = 5.9f;
    /// <summary>
    /// With CameraSize as half the view's height, the camera sees from 3.3 - 5.9 = -2.6 to 3.3 +
    /// 5.9 = 9.2.
    /// </summary>
    private const float CameraY = 3.3f;

    public static readonly Color Sky = Color.FromBytes(250, 236, 240);
    public static readonly Color Ground = Color.FromBytes(226, 236, 250);
    public static readonly Color Ink = Color.FromBytes(52, 48, 74);
    public static readonly Color Muted = Color.FromBytes(122, 114, 150);

    private readonly TextLabel caption;

    public StageView()
    {
        var eye = new SceneObject("PreviewCamera");
        eye.Transform.LocalPosition = new Vector3(0, CameraY, 0);
        var camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Ground;

        // At 256 / 11.8 pixels per unit the gradient is exactly as tall as the view; its 4 pixels,
        // about 0.18 units, are stretched 400 times to some 74 units wide.
        Place("Backdrop", SoftArt.Gradient(256, Sky, Ground, 256 / (2 * CameraSize)), new Vector2(0, CameraY), -100, new Vector2(400, 1));
        Place("Glow", SoftArt.Glow(256, Color.White.WithAlpha(0.75f), 256 / 8f), new Vector2(0, 4.1f), -90, Vector2.One);
        Place("Shadow", SoftArt.Shadow(128, 32, Color.FromBytes(70, 60, 110, 80), 128 / 3.2f), new Vector2(0, -0.1f), -10, Vector2.One);

        var canvas = UIFactory.Canvas("PreviewCanvas").SceneObject;
        var title = UIFactory.Text("Title", canvas, "Kestrova Avatar", 52, Ink);
        title.Bold = true;
        Pin(title.RectTransform, top: true, height: 80, inset: 56);
        // The interval is typed out, so it has to be changed together with
        // PreviewDirector.OutfitSeconds.
        var subtitle = UIFactory.Text("Subtitle", canvas, "a new outfit every 1.5 seconds", 32, Muted);
        // The title's inset of 56 plus its height of 80 gives 136, so the subtitle starts where
        // the title ends.
        Pin(subtitle.RectTransform, top: true, height: 50, inset: 136);

        var card = UIFactory.Panel("CaptionCard", canvas, Color.White.WithAlpha(0.86f), 36);
        Pin(card.RectTransform, top: false, height: 210, inset: 60, sides: 64);
        caption = UIFactory.Text("Caption", card.SceneObject, "", 36, Ink);
        caption.Wrap = true;
        caption.RectTransform.Stretch();
        caption.RectTransform.OffsetMin = new Vector2(40, 20);
        caption.RectTransform.OffsetMax = new Vector2(-40, -20);
    }

    public string Caption => caption.Text;

    public void ShowStatus(string text) => caption.Text = text;

    public void ShowOutfit(IReadOnlyList<EquipsRecord> worn) => caption.Text = OutfitCaption.Describe(worn);

    private static void Place(string name, Kestrova.Engine.Rendering.Sprite sprite, Vector2 at, int order, Vector2 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(at, 0);
        obj.Transform.LocalScale = new Vector3(scale, 1);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }

    private static void Pin(RectTransform rect, bool top, float height, float inset, float sides = 0)
    {
        float y = top ? 1 : 0;
        rect.AnchorMin = new Vector2(0, y);
        rect.AnchorMax = new Vector2(1, y);
        rect.Pivot = new Vector2(0.5f, y);
        // Both anchors span the parent's width, so this x is a difference from that width: sides
        // of 64 make the card 128 narrower.
        rect.SizeDelta = new Vector2(-2 * sides, height);
        rect.AnchoredPosition = new Vector2(0, top ? -inset : inset);
    }
}
