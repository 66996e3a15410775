using Kestrova.Engine.UI;

/// <summary>The controls a panel collects: button, image, text label, toggle, slider, scroll view, text input, dropdown, layout group.</summary>
internal static class PanelControlKinds
{
    public static readonly Type[] All =
    [
        typeof(Button),
        typeof(Image),
        typeof(TextLabel),
        typeof(Toggle),
        typeof(Slider),
        typeof(ScrollRect),
        typeof(InputField),
        typeof(Dropdown),
        typeof(LayoutGroup),
    ];
}
