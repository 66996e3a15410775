/*
 * Times a canvas of item cards in the engine's frame loop, with its layout marked dirty and left
 * alone, and times the layout pass separately. Run boots the engine, sets the screen and renderer,
 * has BuildCanvas make the cards, and steps once before timing so that building them is not
 * measured. The engine, screen size and renderer are global state, so the canvas is built only
 * after they are set, and the finally block clears the renderer and shuts the engine down even
 * when a check throws.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Bench;

/// <summary>
/// Cost of a canvas of 500 controls (100 item cards of five controls each, 200 of them texts) drawn
/// headless through the whole frame loop: once with its layout invalidated, and once unchanged, where the
/// canvas should redo no layout and rebuild no geometry.
/// </summary>
public sealed class UiCanvasBench : IBenchGroup
{
    private const string Group = "ui";

    public string Name => Group;

    public void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        EngineRuntime.Boot();
        using var renderer = new SoftwareRenderer(1080, 1920);
        try
        {
            Screen.SetSize(1080, 1920);
            Graphics.Renderer = renderer;
            var canvas = BuildCanvas(out int controls, out int texts);
            // The figure names promise 500 controls, so a changed card stops the run instead of
            // reporting under the wrong name.
            if (controls != 500 || texts != 200) throw new InvalidOperationException($"bench canvas has {controls} controls and {texts} texts");
            EngineRuntime.Step();

            double first = BenchReport.MedianMs(() =>
            {
                canvas.MarkLayoutDirty();
                EngineRuntime.Step();
            });
            // Layout alone, without a frame, to show how much of the first figure it accounts for.
            double layout = BenchReport.MedianMs(() =>
            {
                canvas.MarkLayoutDirty();
                canvas.EnsureLayout();
            });
            // The layout timing leaves the canvas laid out but not yet stepped. This frame settles
            // it, so neither the pass count nor the unchanged timing includes leftover work.
            EngineRuntime.Step();
            int passes = canvas.LayoutPassCount;
            double unchanged = BenchReport.MedianMs(() => EngineRuntime.Step(), iterations: 60);
            // A layout pass during these frames would make the unchanged figure false, so the run
            // fails before anything is reported.
            if (canvas.LayoutPassCount != passes) throw new InvalidOperationException("an unchanged canvas ran its layout again");

            report.Figure(Group, "canvas_500_first_ms", first, "ms");
            report.Figure(Group, "canvas_500_unchanged_ms", unchanged, "ms");
            report.Figure(Group, "unchanged_ratio", first / Math.Max(unchanged, 1e-6), "x");
            report.Figure(Group, "canvas_500_layout_pass_ms", layout, "ms");
        }
        finally
        {
            Graphics.Renderer = null;
            EngineRuntime.Shutdown();
        }
    }

    private static Canvas BuildCanvas(out int controls, out int texts)
    {
        var canvas = UIFactory.Canvas("Bench");
        // Five columns of 200 with four gaps of 10 take 1040, just what the insets leave of a
        // width of 1080. The 20 rows need 3710, more than the screen's height.
        var grid = UIFactory.Fill("Grid", canvas.SceneObject, inset: 20).SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 176);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        var random = new Random(11);
        controls = texts = 0;
        for (int i = 0; i < 100; i++)
        {
            var card = UIFactory.Button($"Item{i}", grid.SceneObject, "", new Color(0.8f + 0.2f * random.NextSingle(), 0.85f, 0.95f), cornerRadius: 20);
            // The button's own label is switched off, as the card has its own texts, and it is not
            // counted below.
            card.SceneObject.FindChild("Text")!.SetActive(false);
            var icon = UIFactory.Panel("Icon", card.SceneObject, new Color(1, 1, 1, 0.8f), 32, new Vector2(72, 72));
            icon.RectTransform.AnchoredPosition = new Vector2(0, 30);
            var name = UIFactory.Text("Name", card.SceneObject, $"Item {i}", 26);
            name.RectTransform.SizeDelta = new Vector2(190, 34);
            name.RectTransform.AnchoredPosition = new Vector2(0, -30);
            var price = UIFactory.Text("Price", card.SceneObject, $"{i * 37 % 1000} stars", 22, new Color(0.5f, 0.3f, 0.8f));
            price.RectTransform.SizeDelta = new Vector2(190, 30);
            price.RectTransform.AnchoredPosition = new Vector2(0, -62);
            var badge = UIFactory.Panel("Badge", card.SceneObject, new Color(1, 0.4f, 0.5f), 10, new Vector2(28, 28));
            badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = new Vector2(1, 1);
            badge.RectTransform.AnchoredPosition = new Vector2(-20, -20);
            // Counted by hand: the button, icon, name, price and badge, of which two are texts. A
            // control added to the card must be added here as well, since the check in Run sees
            // only these totals.
            controls += 5;
            texts += 2;
        }
        return canvas;
    }
}
