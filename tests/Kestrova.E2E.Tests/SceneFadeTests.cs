using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

public class SceneFadeTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Theory]
    [InlineData("BtnCustomise", "CharacterCustomScene")]
    [InlineData("BtnDressingRoom", "DressingRoomScene")]
    public void A_working_scene_comes_in_under_a_short_fade_that_then_gets_out_of_the_way(string button, string scene)
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        // The actions are shown before they can be used: they wait for the avatars, which pick the first one.
        Ok(program.Send("""{"cmd":"wait","target":"Tick","active":true,"frames":3000}"""));
        Assert.False(Active(program, "SceneFade/Veil"));

        Ok(program.Send(new JsonObject { ["cmd"] = "tap", ["target"] = button }));
        // From the press on, the veil hides the module's entry scene until the working scene is there.
        int frames = 0;
        while (Scene(program) != scene)
        {
            Assert.True(Active(program, "SceneFade/Veil"), $"the veil was down {frames} frames after the press, before {scene} came in");
            Assert.True(++frames < 120, scene + " did not come in");
            Ok(program.Send("""{"cmd":"frames","n":1}"""));
        }
        Assert.True(Active(program, "SceneFade/Veil"));
        Ok(program.Send("""{"cmd":"frames","n":5}"""));
        Assert.True(Active(program, "SceneFade/Veil"), "the fade should last a quarter of a second, not a few frames");
        Ok(program.Send("""{"cmd":"wait","target":"SceneFade/Veil","active":false,"frames":20}"""));
        Assert.Equal(scene, Scene(program));
        Assert.Equal(0, program.CloseAndWait());
    }
}
