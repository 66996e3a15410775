/*
 * Plays the part of the surrounding app: it signs in, passes the context and asks for a scene with
 * raw channel messages instead of tapping the demo host's buttons. The module answers through
 * HostMessages, where SendInfo asks for the context and QuitClicked gives control back. The first
 * test follows a whole visit to the dressing room, the second checks scene requests that do not
 * lead out of the entry scene.
 */
using System.Text.Json.Nodes;

namespace Kestrova.E2E.Tests;

/// <summary>An outside host drives the module through the channel, as the app around it would.</summary>
public class HostFlowTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    /// <summary>
    /// The argument is always a string: a scene name goes in as it is, and the JSON context travels
    /// as escaped text inside the message.
    /// </summary>
    private static JsonObject HostMessage(string method, string arg) =>
        new() { ["object"] = "TransferDataService", ["method"] = method, ["arg"] = arg };

    [Fact]
    public void The_host_opens_a_working_scene_and_gets_control_back_with_QuitClicked()
    {
        using var program = new ProgramProcess(data.Path, "--reset");
        Assert.Equal("MainScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        Assert.True(program.Send("""{"auth":{"email":"alice@kestrova.test","password":"kestrova-demo"}}""")["ok"]!.GetValue<bool>());

        var context = """{"userId":"user-alice","ugcId":"soul-alice-twin","isVisitor":false,"isTiwn":true,"worldId":"world-harbor","worldName":"Harbor Town"}""";
        Assert.True(program.Send(HostMessage("ReceiveFlutterData", context))["ok"]!.GetValue<bool>());
        Assert.True(program.Send(HostMessage("TransferScene", "DressingRoomScene"))["ok"]!.GetValue<bool>());
        // The quit button appears before the context has been asked for again, so this shows only
        // that the scene has come, not that its data is in.
        var arrived = program.Send("""{"cmd":"wait","target":"QuitButton","active":true,"frames":120}""");
        Assert.True(arrived["ok"]!.GetValue<bool>(), arrived.ToJsonString());
        Assert.Equal("DressingRoomScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        // The dressing room always asks for the context again, as a host answers it.
        for (int i = 0; i < 30 && program.HostMessages.Count == 0; i++) program.Send("""{"cmd":"frames","n":10}""");
        // The whole list is compared, so a second request or an early QuitClicked would fail too.
        // The loop above allows up to 300 frames for the message and stops at the first one.
        Assert.Equal(["SendInfo"], program.HostMessages);
        // Answers SendInfo with the same context; the wait for the loading panel to close comes
        // after this reply.
        Assert.True(program.Send(HostMessage("ReceiveFlutterData", context))["ok"]!.GetValue<bool>());
        var ready = program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":900}""");
        Assert.True(ready["ok"]!.GetValue<bool>(), ready.ToJsonString());

        Assert.True(program.Send("""{"cmd":"tap","target":"QuitButton"}""")["ok"]!.GetValue<bool>());
        var back = program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":600}""");
        Assert.True(back["ok"]!.GetValue<bool>(), back.ToJsonString());
        Assert.Equal("MainScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());
        // The order counts as well: one request for the context, then one quit.
        Assert.Equal(["SendInfo", "QuitClicked"], program.HostMessages);
        Assert.Equal(0, program.CloseAndWait());
    }

    /// <summary>
    /// Asking for the scene that is already open hands control straight back with QuitClicked and
    /// no prompt. An unknown name does the reverse: the prompt shows, and QuitClicked waits until
    /// it is confirmed.
    /// </summary>
    [Theory]
    [InlineData("MainScene", true, false)]
    [InlineData("NoSuchScene", false, true)]
    public void Routing_in_the_entry_scene(string scene, bool quitClicked, bool promptShown)
    {
        using var program = new ProgramProcess(data.Path);
        program.Send("""{"cmd":"frames","n":2}""");
        // The reply is not checked, since the outcome is read from the host messages and the
        // prompt.
        program.Send(HostMessage("TransferScene", scene));
        program.Send("""{"cmd":"frames","n":3}""");
        Assert.Equal(quitClicked, program.HostMessages.Contains("QuitClicked"));
        var prompt = program.Send("""{"cmd":"active","target":"LoadingReloadPromptPanel"}""");
        Assert.Equal(promptShown, prompt["active"]!.GetValue<bool>());
        Assert.Equal("MainScene", program.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>());

        if (promptShown)
        {
            // Confirming the prompt hands control back and hides it again.
            program.Send("""{"cmd":"tap","target":"BtnConfirm"}""");
            program.Send("""{"cmd":"frames","n":3}""");
            Assert.Contains("QuitClicked", program.HostMessages);
            Assert.False(program.Send("""{"cmd":"active","target":"LoadingReloadPromptPanel"}""")["active"]!.GetValue<bool>());
        }
        Assert.Equal(0, program.CloseAndWait());
    }
}
