/*
 * Checks that a canvas redoes layout and mesh building only when something changed. BusyCanvas
 * fills a canvas with groups, text, a scroll list and a toggle; each test runs one frame to settle
 * it, notes LayoutPassCount and MeshBuildCount as a baseline, then runs more frames and compares.
 * The counts must match exactly, so both missing and repeated work fail.
 */
using System.Numerics;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Tests.UI;

[Collection("Engine")]
public class LayoutCacheTests : UITest
{
    private static Canvas BusyCanvas(out RectTransform box, out Image image, out TextLabel label)
    {
        var canvas = MakeCanvas();
        box = MakeRect("Box", canvas.SceneObject, Vector2.Zero, new Vector2(800, 800));
        box.SceneObject.AddComponent<VerticalLayoutGroup>();
        image = MakeImage("Image", box.SceneObject, Vector2.Zero, Vector2.One);
        label = UIFactory.Text("Label", box.SceneObject, "Hello", 40);
        var list = UIFactory.ScrollView("List", canvas.SceneObject, new Vector2(400, 300));
        list.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 5; i++) UIFactory.Button($"Row{i}", list.Content.SceneObject, $"Row {i}", Color.Gray);
        UIFactory.Toggle("Tog", canvas.SceneObject, "On", Color.White, Color.Blue).IsOn = true;
        return canvas;
    }

    [Fact]
    public void Unchanged_frames_do_no_layout_or_geometry_work()
    {
        UseSoftwareRenderer();
        var canvas = BusyCanvas(out _, out _, out _);
        EngineRuntime.Step();
        int passes = canvas.LayoutPassCount, builds = canvas.MeshBuildCount;
        EngineRuntime.RunFrames(10);
        Assert.Equal(passes, canvas.LayoutPassCount);
        Assert.Equal(builds, canvas.MeshBuildCount);
    }

    /// <summary>
    /// The name picks a case in the switch of the test below, and the flag says whether a layout
    /// pass is due as well as a mesh build. A name without a case changes nothing, so the mesh
    /// assertion fails.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "size", true },
        { "text", true },
        { "child added", true },
        { "child hidden", true },
        { "sibling order", true },
        { "colour", false },
        { "group alpha", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redoes_what_it_affects_once(string change, bool needsLayout)
    {
        UseSoftwareRenderer();
        var canvas = BusyCanvas(out var box, out var image, out var label);
        // Added before the baseline frame, so that only the later alpha change is counted.
        var group = box.SceneObject.AddComponent<CanvasGroup>();
        EngineRuntime.Step();
        int passes = canvas.LayoutPassCount, builds = canvas.MeshBuildCount;

        switch (change)
        {
            case "size": box.SizeDelta = new Vector2(700, 700); break;
            case "text": label.Text = "Changed"; break;
            case "child added": MakeRect("New", box.SceneObject, Vector2.Zero, Vector2.One); break;
            case "child hidden": image.SceneObject.SetActive(false); break;
            // The label was added after the image, so this really changes the order.
            case "sibling order": label.Transform.SetAsFirstSibling(); break;
            case "colour": image.Color = Color.Red; break;
            case "group alpha": group.Alpha = 0.5f; break;
        }
        // Three frames, so a change that triggered work again on later frames would push the
        // counts too high.
        EngineRuntime.RunFrames(3);

        Assert.Equal(passes + (needsLayout ? 1 : 0), canvas.LayoutPassCount);
        Assert.Equal(builds + 1, canvas.MeshBuildCount);
    }
}
