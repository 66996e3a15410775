using System.Text.Json.Nodes;
using Kestrova.Engine.Images;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>
/// A person dragging the window's edge between portrait and landscape: the host's layout follows the shape
/// and the module's scene becomes a centred column, and nothing they had on screen is lost on the way.
/// </summary>
public class WindowResizeTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    private static readonly (int, int, int) Page = (248, 245, 255);
    private static readonly (int, int, int) Card = (255, 255, 255);

    [Fact]
    public void The_host_turns_landscape_and_back_with_the_window_keeping_its_page_and_the_scene_keeps_its_edit()
    {
        using var program = new ProgramProcess(data.Path, "--driver", [], headless: false);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Tick","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));

        Resize(program, 1280, 720);
        var wide = Shot(program, "home-wide", 1280, 720);
        // The messages card beside the page, level with the avatars, and page colour under it.
        Assert.Equal(Card, wide.At(1030, 400));
        Assert.Equal(Page, wide.At(1030, 712));
        Assert.Equal("Hi, Alice!", Text(program, "DemoHost/HostScreen/HomePage/Heading"));
        Assert.Equal("Signed in as alice@kestrova.test", Text(program, "Message"));
        Assert.True(Active(program, "Tick"), "the picked avatar stays picked");

        Resize(program, 540, 960);
        var tall = Shot(program, "home-tall", 540, 960);
        // Back under the page: the card across the bottom, the page colour between it and the buttons.
        Assert.Equal(Card, tall.At(400, 900));
        Assert.Equal(Page, tall.At(270, 722));
        Assert.Equal("Signed in as alice@kestrova.test", Text(program, "Message"));

        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        PutOnAPricedHat(program);

        Resize(program, 1280, 720);
        var scene = Shot(program, "custom-wide", 1280, 720);
        Assert.Equal(Page, scene.At(200, 360));
        Assert.Equal(Page, scene.At(1080, 360));
        Assert.NotEqual(Page, scene.At(640, 600));
        Assert.Equal("CharacterCustomScene", Scene(program));

        // The hat is still on: leaving asks first, and the back button is where a finger finds it in the column.
        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"NotSavePromptPanel","active":true,"frames":60}"""));
        Resize(program, 540, 960);
        var back = Shot(program, "custom-tall", 540, 960);
        Assert.NotEqual(Page, back.At(5, 480));
        Assert.True(Active(program, "NotSavePromptPanel"));
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void A_headless_run_has_no_window_to_resize_and_says_so()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        var reply = program.Send("""{"cmd":"resize","size":[1280,720]}""");
        Assert.False(reply["ok"]!.GetValue<bool>());
        Assert.Contains("headless", reply["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal(0, program.CloseAndWait());
    }

    private static void Resize(ProgramProcess program, int width, int height)
    {
        Ok(program.Send(new JsonObject { ["cmd"] = "resize", ["size"] = new JsonArray(width, height) }));
        Ok(program.Send("""{"cmd":"frames","n":5}"""));
    }

    private Picture Shot(ProgramProcess program, string name, int width, int height)
    {
        var path = Path.Combine(data.Path, $"resize-{name}.png");
        Ok(program.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = path }));
        var image = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((width, height), (image.Width, image.Height));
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
