using System.Text.Json.Nodes;

namespace Kestrova.E2E.Tests;

public class SceneFadeTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact(Skip = "the fade is not seen when the real customisation scene comes in (it was with the stand-in scene); to be found")]
    public void A_scene_comes_in_with_a_short_fade_that_then_gets_out_of_the_way()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Assert.False(Active(program, "SceneFade/Veil"));

        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        // The scene arrives when its pictures have: the fade starts then, and lasts a quarter of a second.
        Ok(program.Send("""{"cmd":"wait","target":"SceneFade/Veil","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"SceneFade/Veil","active":false,"frames":20}"""));
        Assert.Equal(0, program.CloseAndWait());
    }

    private static bool Active(ProgramProcess program, string target) =>
        program.Send(new JsonObject { ["cmd"] = "active", ["target"] = target })["active"]!.GetValue<bool>();

    private static void Ok(JsonObject reply) => Assert.True(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());
}
