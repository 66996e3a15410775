/*
 * Shows each toast text in the running scene and checks by screen rectangles that it stays in the
 * band between the top bar and the sheet. Cases supplies the combinations of text, framing and
 * window size, and the test lays the scene out before it shows the toast.
 */
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>The scene's toasts stand where they hide no control a person needs, in either framing, at the sizes a window takes.</summary>
public class ToastPlacementTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    /// <summary>
    /// Three texts, two framings and two sizes make 12 cases.
    /// </summary>
    public static TheoryData<string, string, int, int> Cases()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var text in new[] { CharacterCustomCanvas.SavedToast, CharacterCustomCanvas.StarsNotEnoughToast, CustomObjectsPanel.CannotModifyColorToast })
        foreach (var framing in new[] { "TogFacial", "TogClothes" })
        foreach (var (w, h) in new[] { (540, 960), (430, 960) })
            data.Add(text, framing, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_toast_covers_no_button_tab_or_filter(string text, string framing, int width, int height)
    {
        Screen.SetSize(width, height);
        OpenReady();
        Tap(framing);
        // Lets the framing settle, so the rectangles read below are final.
        EngineRuntime.RunFrames(60);

        Toast.Show(text, 3);
        EngineRuntime.RunFrames(10);

        var toast = SceneObject.FindAll<RectTransform>().Single(r => r.Name == "Toast").ScreenRect;
        var bar = ((RectTransform)Find("TopBar").Transform).ScreenRect;
        var sheet = ((RectTransform)Find("Sheet").Transform).ScreenRect;
        // Screen Y grows downwards: the bar's YMax is its lower edge and the sheet's Y its upper
        // one.
        Assert.True(toast.Y >= bar.YMax && toast.YMax <= sheet.Y, $"toast {toast} outside the band from {bar.YMax} to {sheet.Y}");
        var covered = SceneObject.FindAll<Selectable>()
            .Where(s => s.SceneObject.ActiveInHierarchy && s.Transform is RectTransform)
            .Where(s => ((RectTransform)s.Transform).ScreenRect.Overlaps(toast))
            .Select(s => s.Name).ToList();
        // Comparing a list of names makes a failure say which controls are hidden.
        Assert.Empty(covered);
    }
}
