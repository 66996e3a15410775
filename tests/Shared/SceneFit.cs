using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Testing;

/// <summary>What "fits the screen" means for a scene's controls, in screen pixels.</summary>
internal static class SceneFit
{
    /// <summary>
    /// The least room between a one-line caption and each side of its control, as a share of the control's shorter side
    /// (a pill's height, where its round ends are).
    /// </summary>
    public const float CaptionMargin = 0.15f;

    /// <summary>
    /// Every shown control stands inside the scene's area (itself inside the screen) and clear of every other;
    /// those in a scrolling list may run past its edge and slide under others, as a list does, but none of them
    /// overlaps another of its list.
    /// Every one-line caption of a control has room inside it.
    /// </summary>
    public static void AssertControlsFit(Rect area, int width, int height)
    {
        Assert.True(Inside(area, new Rect(0, 0, width, height)), $"the scene's area {area} leaves the {width}x{height} screen");
        var controls = SceneObject.FindAll<Selectable>()
            .Where(s => s.SceneObject.ActiveInHierarchy && s.Transform is RectTransform)
            .Select(s => (Control: s, Rect: ((RectTransform)s.Transform).ScreenRect, Scrolled: Scrolled(s)))
            .Where(c => c.Rect.Width > 0 && c.Rect.Height > 0)
            .ToList();
        Assert.NotEmpty(controls);
        var faults = new List<string>();
        foreach (var (control, rect, scrolled) in controls)
        {
            if (!scrolled && !Inside(rect, area)) faults.Add($"{control.Name} at {rect} leaves the scene's area {area}");
            CaptionFaults(control, rect, faults);
        }
        for (int i = 0; i < controls.Count; i++)
        for (int j = i + 1; j < controls.Count; j++)
        {
            var (a, ra, sa) = controls[i];
            var (b, rb, sb) = controls[j];
            // A list slides under what stands over it (the carousel's arrows over the peeking cards), so only
            // controls that stay put are checked against each other, and a list's entries among themselves.
            if (sa != sb || Within(a.SceneObject, b.SceneObject) || Within(b.SceneObject, a.SceneObject)) continue;
            if (Overlap(ra, rb)) faults.Add($"{a.Name} at {ra} and {b.Name} at {rb} overlap");
        }
        Assert.True(faults.Count == 0, $"on a {width}x{height} screen:\n" + string.Join("\n", faults));
    }

    private static void CaptionFaults(Selectable control, Rect rect, List<string> faults)
    {
        foreach (var label in control.SceneObject.GetComponentsInChildren<TextLabel>())
        {
            if (!label.SceneObject.ActiveInHierarchy || label.Wrap || label.Text.Length == 0 || label.RectTransform.Canvas is not { } canvas) continue;
            float text = label.PreferredWidth * canvas.ScaleFactor;
            float room = rect.Width - 2 * CaptionMargin * MathF.Min(rect.Height, rect.Width);
            if (text > room) faults.Add($"\"{label.Text}\" ({text:0.#} px) has {room:0.#} px inside {control.Name}");
        }
    }

    private static bool Within(SceneObject inner, SceneObject outer)
    {
        for (var o = inner.Parent; o != null; o = o.Parent)
            if (ReferenceEquals(o, outer)) return true;
        return false;
    }

    private static bool Scrolled(Component c)
    {
        for (var o = c.SceneObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() != null) return true;
        return false;
    }

    private static bool Inside(Rect r, Rect s) =>
        r.X >= s.X - 0.5f && r.Y >= s.Y - 0.5f && r.XMax <= s.XMax + 0.5f && r.YMax <= s.YMax + 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
