/*
 * Talks to the program as a host would, one line in and one JSON reply out, where ok tells success
 * and error carries the reason. Each test starts its own process on the class's data folder, sends
 * its commands in order and closes the channel, expecting exit code 0. Between them they cover
 * refused input, frames run on request, sign-in, screenshots and quitting.
 */
using System.Text.Json.Nodes;

namespace Kestrova.E2E.Tests;

public class ChannelTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void Malformed_lines_get_an_error_reply_and_change_nothing()
    {
        using var program = new ProgramProcess(data.Path, "--reset");
        // Taken before the bad lines, as the measure for the tree read after them.
        var before = program.Send("""{"cmd":"tree"}""");
        Assert.True(before["ok"]!.GetValue<bool>());

        // The cases run from text that is no JSON, through wrong types, unknown names and missing
        // targets, to an overlong line, blank lines, unpaired surrogates and paths where no
        // picture can be written. In the line that gives cmd twice, taking the last value would
        // quit the program and leave the later lines unanswered.
        string[] bad =
        [
            "not json at all",
            "[1, 2, 3]",
            """{"cmd": 42}""",
            """{"cmd": "fly"}""",
            """{"cmd": "frames", "n": -1}""",
            """{"cmd": "tap"}""",
            """{"cmd": "wait", "target": ""}""",
            """{"cmd": "tap", "target": "NoSuchObject"}""",
            """{"object": "NoSuchObject", "method": "ReceiveFlutterData", "arg": "{}"}""",
            """{"object": "TransferDataService", "method": "NoSuchMethod", "arg": ""}""",
            """{"cmd": "drag", "from": [1], "to": [2, 2]}""",
            new string('x', 70_000),
            "",
            "   ",
            """{"cmd": "scene", "cmd": "quit"}""",
            """{"cmd": "tap", "target": "Btn\ud800"}""",
            """{"cmd": "text", "target": "\udc00"}""",
            """{"cmd": "screenshot", "path": ""}""",
            """{"cmd": "screenshot", "path": "/tmp"}""",
            """{"cmd": "screenshot", "path": "/tmp/shot\u0000.png"}""",
            """{"cmd": "screenshot", "path": "/dev/full.png"}""",
            """{"cmd": "screenshot", "path": "/no/such/folder/shot.png"}""",
            """{"cmd": "screenshot", "path": "/tmp/shot.gif"}""",
        ];
        foreach (var line in bad)
        {
            var reply = program.Send(line);
            // The failure message shows the line at fault, cut to 80 characters so that the one of
            // 70,000 does not flood the output.
            Assert.False(reply["ok"]!.GetValue<bool>(), line.Length > 80 ? line[..80] : line);
            Assert.False(string.IsNullOrEmpty(reply["error"]?.GetValue<string>()));
        }

        var after = program.Send("""{"cmd":"tree"}""");
        // Comparing the whole tree as text catches a bad line that was refused but had already
        // changed something in the scene.
        Assert.Equal(before["tree"]!.ToJsonString(), after["tree"]!.ToJsonString());
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void Frames_run_only_when_asked_and_the_host_signs_in_over_the_channel()
    {
        using var program = new ProgramProcess(data.Path);
        var first = program.Send("""{"cmd":"frames","n":5}""");
        var second = program.Send("""{"cmd":"frames","n":5}""");
        // The frame number counts from the start of the run, not per command: 5, then 5 + 5 = 10.
        // A frame run unasked between the two commands would push the second number above 10.
        Assert.Equal(5, first["frame"]!.GetValue<int>());
        Assert.Equal(10, second["frame"]!.GetValue<int>());

        var refused = program.Send("""{"auth":{"email":"alice@kestrova.test","password":"wrong"}}""");
        Assert.False(refused["ok"]!.GetValue<bool>());
        // The refusal must not repeat the password it was sent.
        Assert.DoesNotContain("wrong", refused["error"]!.GetValue<string>());
        var signedIn = program.Send("""{"auth":{"email":"alice@kestrova.test","password":"kestrova-demo"}}""");
        Assert.True(signedIn["ok"]!.GetValue<bool>(), signedIn.ToJsonString());
        // Neither the credentials nor the tokens they bought reach the log.
        Assert.DoesNotContain("\"password\"", program.ErrorOutput);
        // A JSON Web Token begins with eyJ, the base64 form of how its JSON header opens, so this
        // finds a token without knowing its value.
        Assert.DoesNotContain("eyJ", program.ErrorOutput);
        Assert.Equal(0, program.CloseAndWait());
    }

    /// <summary>
    /// Both spellings of the extension must choose JPEG, whatever their case.
    /// </summary>
    [Theory]
    [InlineData("shot.jpg")]
    [InlineData("shot.JPEG")]
    public void Screenshot_writes_a_jpeg_for_a_jpeg_name(string name)
    {
        using var program = new ProgramProcess(data.Path);
        var path = Path.Combine(data.Path, name);
        program.Send("""{"cmd":"frames","n":2}""");
        // Built as a JSON object so that backslashes or quotes in the path are escaped.
        var reply = program.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = path });
        Assert.True(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());
        // A PNG saved under a .jpg name would also exist on disk, so the leading bytes are
        // checked: JPEG data starts with FF D8 FF.
        Assert.Equal([0xFF, 0xD8, 0xFF], File.ReadAllBytes(path)[..3]);
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void Screenshot_writes_a_png_of_the_frame()
    {
        using var program = new ProgramProcess(data.Path);
        var path = Path.Combine(data.Path, "shot.png");
        program.Send("""{"cmd":"frames","n":2}""");
        var reply = program.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = path });
        Assert.True(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());
        var bytes = File.ReadAllBytes(path);
        // The first four of the eight bytes in the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void Quit_ends_the_run_cleanly_also_when_the_peer_closes_its_end_afterwards()
    {
        using var program = new ProgramProcess(data.Path);
        program.Send("""{"cmd":"frames","n":2}""");
        var reply = program.Send("""{"cmd":"quit"}""");
        Assert.True(reply["ok"]!.GetValue<bool>(), reply.ToJsonString());

        // Quit has been answered by now, so the channel closes on a program that is ending or has
        // ended, and the exit code must still be 0.
        Assert.Equal(0, program.CloseAndWait());
        Assert.DoesNotContain("Unhandled exception", program.ErrorOutput);
        // Lines of a .NET stack trace start with three spaces and "at", so this also finds a trace
        // that was caught and logged.
        Assert.DoesNotContain("   at ", program.ErrorOutput);
    }
}
