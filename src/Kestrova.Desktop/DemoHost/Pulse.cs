using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>Breathes its object's opacity while enabled, to say that something is on its way; still and opaque when disabled.</summary>
public sealed class Pulse : Component
{
    public const float PeriodSeconds = 1.2f;
    public const float Faintest = 0.35f;

    private CanvasGroup group = null!;

    /// <summary>The opacity it shows now.</summary>
    public float Alpha => group.Alpha;

    protected override void Awake()
    {
        group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
    }

    protected override void Update()
    {
        var phase = (float)(GameTime.UnscaledTime % PeriodSeconds / PeriodSeconds);
        group.Alpha = Faintest + (1 - Faintest) * (0.5f + 0.5f * MathF.Cos(phase * 2 * MathF.PI));
    }

    protected override void OnDisable()
    {
        if (group != null) group.Alpha = 1;
    }
}
