using System.Numerics;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.UI;
using L = CharacterCustomSceneLayout;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>
/// The customisation scene at the window sizes people drag it to: every control on screen, none over another,
/// every caption inside its control, the face whole above the sheet in the face framing and the figure whole in
/// the full one, and a screen smaller than the scenes are drawn for letterboxed rather than squeezed.
/// </summary>
public class SceneFitTests(EquipsCloudFixture cloud) : CustomSceneTest(cloud)
{
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Sizes)
        // The hair tab frames the face and shows the palette button beside the tools; clothes frame the figure.
        foreach (var framing in new[] { "TogHair", "TogClothes" })
            data.Add(w, h, framing);
        return data;
    }

    internal static readonly (int, int)[] Sizes = [(540, 960), (430, 960), (320, 900), (540, 400), (360, 640), (1280, 720)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_and_the_avatar_fit_the_screen(int width, int height, string framing)
    {
        Screen.SetSize(width, height);
        OpenReady();
        Tap(framing);
        EngineRuntime.RunFrames(60);

        var area = Rect("CharacterCustomCanvas");
        SceneFit.AssertControlsFit(area, width, height);
        // The sort button's caption changes with the order: every order's name has its room.
        for (int i = 0; i < Enum.GetValues<ItemSortOrder>().Length; i++)
        {
            Tap("BtnSort");
            SceneFit.AssertControlsFit(area, width, height);
        }

        // The avatar's part that the framing shows, from the photo framings, between the view's top and the sheet.
        var (from, to) = framing == "TogHair"
            ? (L.HeadShotCentre.Y - L.HeadShotSize, L.HeadShotCentre.Y + L.HeadShotSize)
            : (0, L.FullBodyShotCentre.Y + L.FullBodyShotSize);
        var avatar = Find("Avatar").Transform;
        var camera = Find("StageCamera").GetComponent<Camera>()!;
        var toPixels = camera.WorldToPixels(width, height);
        float top = Vector2.Transform(Vector2.Transform(new Vector2(0, to), avatar.WorldMatrix), toPixels).Y;
        float bottom = Vector2.Transform(Vector2.Transform(new Vector2(0, from), avatar.WorldMatrix), toPixels).Y;
        var bar = Rect("TopBar");
        var sheet = Rect("Sheet");
        Assert.True(top >= bar.Y && bottom <= sheet.Y + 0.5f,
            $"the avatar's {(framing == "TogHair" ? "face" : "figure")} spans {top:0.#}..{bottom:0.#}, the view {bar.Y:0.#}..{sheet.Y:0.#}");
    }

    [Theory]
    // screen, where the scene's canvas stands: below 360×640 on either side it is that size's layout shrunk to fit
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(430, 960, 0, 0, 430, 960)]
    [InlineData(320, 900, 0, 50, 320, 800)]
    [InlineData(300, 600, 0, 33.33f, 300, 533.33f)]
    [InlineData(1280, 720, 437.5f, 0, 405, 720)]
    public void A_screen_smaller_than_the_scene_letterboxes_it(int width, int height, float x, float y, float w, float h)
    {
        Screen.SetSize(width, height);
        OpenReady();
        var area = Rect("CharacterCustomCanvas");
        Assert.Equal(new Vector4(x, y, w, h), new Vector4(area.X, area.Y, area.Width, area.Height), new Vector4Comparer(0.5f));
        SceneFit.AssertControlsFit(area, width, height);
    }

    private static Rect Rect(string name) => ((RectTransform)Find(name).Transform).ScreenRect;

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Abs(a - b) is var d && d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance && d.W <= tolerance;
        public int GetHashCode(Vector4 v) => 0;
    }
}
