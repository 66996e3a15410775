using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>A person using the demo host in the program, played by the driver channel.</summary>
public class DemoHostTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Theory]
    [InlineData("BtnCustomise", "CharacterCustomScene", "QuitButton")]
    [InlineData("BtnDressingRoom", "DressingRoomScene", "QuitButton")]
    public void Signing_in_and_opening_a_scene_comes_back_to_the_host_with_QuitClicked(string button, string scene, string back)
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnCustomise","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}""")); // the avatars of the first world arrive

        Ok(program.Send($$"""{"cmd":"tap","target":"{{button}}"}"""));
        // The working interface shows once the scene's data and bundles are in.
        Ok(program.Send($$"""{"cmd":"wait","target":"{{back}}","active":true,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Assert.Equal(scene, program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        Assert.False(program.Send("""{"cmd":"active","target":"HostScreen"}""")["active"]!.GetValue<bool>());

        Ok(program.Send($$"""{"cmd":"tap","target":"{{back}}"}"""));
        // The host is told as the switch back starts; the entry scene is there a few frames later.
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":300}"""));
        Assert.True(program.Send("""{"cmd":"active","target":"BtnCustomise"}""")["active"]!.GetValue<bool>());
        Assert.Equal("MainScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        Assert.Contains("QuitClicked", program.HostMessages);
        Assert.Equal(0, program.CloseAndWait());
    }
}
