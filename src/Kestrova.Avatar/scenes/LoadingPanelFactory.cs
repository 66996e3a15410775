using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.UI;

/// <summary>
/// Builds the full-screen loading panel as scene data: the calm backdrop, a progress ring "LoadedCircle"
/// (a radial fill from the top, clockwise) around the spinner "DisplayImage", the percentage
/// "LoadingProgress" under it and a caption.
/// </summary>
public static class LoadingPanelFactory
{
    public const float RingSize = 380;

    public static LoadingPanel Loading(SceneObject parent, string caption, string name = "LoadingPanel", bool visible = true)
    {
        var root = UIFactory.Fill(name, parent).SceneObject;
        // Hidden while it is put together, so the panel collects its controls when it first runs.
        root.SetActive(false);
        CalmBackdrop.Build(root);
        var blocker = root.AddComponent<Image>();
        blocker.Color = Color.Clear;

        var ring = UIFactory.Rect("Ring", root, new Vector2(RingSize, RingSize), new Vector2(0, 80));
        var track = ring.SceneObject.AddComponent<Image>();
        track.Sprite = UISprites.Ring((int)RingSize, 24);
        track.Color = SceneStyle.Surface.WithAlpha(0.85f);
        track.RaycastTarget = false;

        var fill = UIFactory.Fill("LoadedCircle", ring.SceneObject).SceneObject.AddComponent<Image>();
        fill.Sprite = UISprites.Ring((int)RingSize, 24);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        fill.FillAmount = 0;
        fill.Color = SceneStyle.Lavender;
        fill.RaycastTarget = false;

        var disc = UIFactory.Rect("Disc", ring.SceneObject, new Vector2(RingSize - 72, RingSize - 72)).SceneObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle((int)RingSize - 72);
        disc.Color = SceneStyle.Surface.WithAlpha(0.7f);
        disc.RaycastTarget = false;

        var spinner = UIFactory.Rect("DisplayImage", ring.SceneObject, new Vector2(270, 270)).SceneObject.AddComponent<Image>();
        spinner.PreserveAspect = true;
        spinner.RaycastTarget = false;

        var percent = SceneWidgets.Label(root, "LoadingProgress", "0%", 64, SceneStyle.Ink, bold: true);
        percent.RectTransform.SizeDelta = new Vector2(400, 90);
        percent.RectTransform.AnchoredPosition = new Vector2(0, -RingSize / 2 - 10);
        percent.Wrap = false;

        var text = SceneWidgets.Label(root, "Caption", caption, SceneStyle.BodySize, SceneStyle.Muted);
        text.RectTransform.SizeDelta = new Vector2(800, 70);
        text.RectTransform.AnchoredPosition = new Vector2(0, -RingSize / 2 - 90);

        var panel = root.AddComponent<LoadingPanel>();
        panel.DisplaySprites = SpinnerSprites.All();
        root.SetActive(visible);
        return panel;
    }
}
