using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

/// <summary>One tab of a category: a toggle whose picture shows whether it is the open tab, and the framing it wants.</summary>
public class CustomPartTog : Component
{
    public enum Zoom
    {
        HalfBody = 0,
        FullBody = 1,
    }

    public Zoom zoom;
    public Toggle? Toggle;
    public Image? image;
    public Sprite? isOnSprite;
    public Sprite? isOffSprite;

    protected override void Awake()
    {
        Toggle ??= GetComponent<Toggle>();
        image ??= GetComponent<Image>();
    }

    public void ChangeTogSprite(bool isOn)
    {
        if (image == null) return;
        var sprite = isOn ? isOnSprite : isOffSprite;
        if (sprite != null) image.Sprite = sprite;
    }
}
