using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>Tints an image by a toggle's state; scene data binds <see cref="ColorTransit"/> to the toggle's change.</summary>
public class ColorTransitToggle : Component
{
    public Color isOnColor = Color.White;
    public Color isOffColor = Color.White;
    public Graphic? targetGraphic;

    protected override void Start() => targetGraphic ??= GetComponent<Image>();

    public void ColorTransit(bool isOn)
    {
        if (targetGraphic is { IsDestroyed: false } graphic) graphic.Color = isOn ? isOnColor : isOffColor;
    }
}
