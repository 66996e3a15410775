using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.DemoHost;

/// <summary>
/// A short fade from the page colour each time a scene comes in, so a switch reads as a move rather than a
/// cut. It lets touches through and is switched off between fades, so it costs nothing when still.
/// </summary>
public sealed class SceneFade : Component
{
    public const string ObjectName = "SceneFade";
    public const float Seconds = 0.25f;
    /// <summary>How long a cover waits for its scene before it fades anyway, so a switch that never comes leaves no blank screen.</summary>
    public const float HoldLimitSeconds = 4f;
    private const int SortingOrder = 4000;
    private const float MaxStep = 1f / 30;

    private Image veil = null!;
    private float left;
    private float held;

    public static SceneFade Install()
    {
        var canvas = UIFactory.Canvas(ObjectName, SortingOrder, SceneStyle.ReferenceWidth, SceneStyle.ReferenceHeight);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var veil = UIFactory.Panel("Veil", canvas.SceneObject, SceneStyle.Page, 0);
        veil.RectTransform.Stretch();
        veil.RaycastTarget = false;
        // The fader lives beside the veil, not on it, so that it keeps running while the veil is hidden.
        var fade = canvas.SceneObject.AddComponent<SceneFade>();
        fade.veil = veil;
        veil.SceneObject.SetActive(false);
        SceneManager.SceneLoaded += fade.OnSceneLoaded;
        return fade;
    }

    public bool IsFading => left > 0 || held > 0;

    /// <summary>
    /// Puts the veil up at once and keeps it up until the next scene has come in. A host that steps aside
    /// before the module has built that scene would otherwise show the entry scene for the frames between.
    /// </summary>
    public void Cover()
    {
        held = HoldLimitSeconds;
        Raise();
    }

    /// <summary>The scene a cover waited for is not coming: the veil fades off what is there.</summary>
    public void Uncover() => held = 0;

    private void OnSceneLoaded(Scene scene)
    {
        held = 0;
        Raise();
    }

    private void Raise()
    {
        left = Seconds;
        veil.Color = SceneStyle.Page;
        veil.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        // A scene's first frames can be long (its start-up runs in them); counting them whole would end the
        // fade before it was ever seen, so one frame moves it on by a short frame's worth at most.
        if (held > 0)
        {
            held -= GameTime.UnscaledDeltaTime;
            return;
        }
        if (left <= 0) return;
        left -= MathF.Min(GameTime.UnscaledDeltaTime, MaxStep);
        if (left <= 0)
        {
            veil.SceneObject.SetActive(false);
            return;
        }
        veil.Color = SceneStyle.Page.WithAlpha(left / Seconds);
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;
}
