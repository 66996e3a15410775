using System.Text.Json.Nodes;
using Kestrova.Engine.Images;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>A person on a wide screen: the host's page and its messages side by side, the module's scenes in a portrait column.</summary>
public class LandscapeTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void On_a_wide_screen_the_host_uses_the_width_and_the_customisation_scene_stands_in_a_centred_column()
    {
        using var program = new ProgramProcess(data.Path, "--driver", ["--size", "1280x720"]);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Tick","active":true,"frames":3000}"""));
        var home = Shot(program, "home");
        // The messages card (white) sits to the right of the page, level with the avatars; under it is page, not card.
        Assert.Equal((255, 255, 255), home.At(1030, 400));
        Assert.Equal(Page, home.At(1030, 712));

        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SceneFade/Veil","active":false,"frames":60}"""));
        var scene = Shot(program, "custom");
        // 720 high makes a column 405 wide in the middle; the sides are the page colour, the column is the scene.
        Assert.Equal(Page, scene.At(200, 360));
        Assert.Equal(Page, scene.At(1080, 360));
        Assert.NotEqual(Page, scene.At(640, 600));

        // Its controls are where a finger finds them: the back button answers with the not-saved prompt or the host.
        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":600}"""));
        Assert.Contains("QuitClicked", program.HostMessages);
        Assert.Equal(0, program.CloseAndWait());
    }

    private static readonly (int, int, int) Page = (248, 245, 255);

    private Picture Shot(ProgramProcess program, string name)
    {
        var path = Path.Combine(data.Path, $"landscape-{name}.png");
        Ok(program.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = path }));
        var image = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        return new Picture(image);
    }

    private sealed record Picture(DecodedImage Image)
    {
        public (int, int, int) At(int x, int y)
        {
            int i = (y * Image.Width + x) * 4;
            return (Image.Rgba[i], Image.Rgba[i + 1], Image.Rgba[i + 2]);
        }
    }
}
