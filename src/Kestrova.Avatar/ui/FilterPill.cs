using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// The one look of every filter toggle: a quiet pill while off; filled with the accent, a white caption and a
/// tick while on, so that on and off are told apart at a glance. It follows the toggle however it was set.
/// </summary>
public sealed class FilterPill : Component
{
    public const string TickName = "Tick";

    /// <summary>How far the caption moves right to make room for the tick.</summary>
    public const float TickRoom = 30;

    public Toggle? Toggle;
    public TextLabel? Label;
    public TextLabel? Tick;
    public Color OffCaption;
    public Color OnCaption;

    private bool? shownOn;

    protected override void Start() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (Toggle is not { IsDestroyed: false } toggle || shownOn == toggle.IsOn) return;
        var on = toggle.IsOn;
        shownOn = on;
        Tick?.SceneObject.SetActive(on);
        if (Label is not { IsDestroyed: false } label) return;
        label.Color = on ? OnCaption : OffCaption;
        label.RectTransform.OffsetMin = label.RectTransform.OffsetMin with { X = on ? TickRoom : 0 };
    }
}
