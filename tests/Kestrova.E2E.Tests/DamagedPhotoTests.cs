using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kestrova.LocalCloud;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>
/// Every stored photo and look picture of the demo damaged in the cloud's blob folder (cut short, or bytes that are
/// no picture), or missing from storage: the host, the dressing room and the looks of the customisation scene say
/// which, in plain words, every way on still works, no stack trace reaches the terminal, and nothing stored changes.
/// </summary>
public class DamagedPhotoTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Theory]
    [InlineData("damaged", "Photo damaged")]
    [InlineData("missing", "Photo missing")]
    public void Every_photo_damaged_or_missing_is_named_on_its_card_and_every_scene_still_opens(string damage, string caption)
    {
        var folder = Path.Combine(data.Path, damage);
        using (var first = new ProgramProcess(folder, "--driver", [])) Assert.Equal(0, first.CloseAndWait());
        var photos = PackPhotos(folder);
        Assert.NotEmpty(photos);
        if (damage == "damaged") DamageBlobs(folder, photos);
        else DeleteObjects(folder, photos.Keys);
        var stored = BlobHashes(folder);

        using (var program = new ProgramProcess(folder, "--driver", []))
        {
            Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-alice-twin","active":true,"frames":900}"""));
            string[] cards = ["Avatar_soul-alice-twin", "Avatar_soul-alice-coral", "Avatar_soul-alice-nova"];
            var captions = cards.Select(_ => (string?)caption).ToList();
            Assert.Equal(captions, Eventually(program, captions, () => cards.Select(c => ShownText(Node(program, c)!, "PhotoStatus")).ToList()));

            // The twin opens, and its looks say why they have no picture.
            Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"CharacterCustomCanvas/SafeAreaPanel","active":true,"frames":3000}"""));
            Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
            Assert.False(Active(program, "LoadingReloadPromptPanel"));
            Ok(program.Send("""{"cmd":"wait","target":"BtnLooks","active":true,"frames":600}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnLooks"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"LookCard0","active":true,"frames":600}"""));
            Assert.Equal(caption, Eventually(program, (string?)caption, () => ShownText(Node(program, "LookCard0")!, "PictureStatus")));
            Ok(program.Send("""{"cmd":"tap","target":"BtnCloseLooks"}"""));
            Ok(program.Send("""{"cmd":"frames","n":30}"""));
            Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":600}"""));

            // The dressing room's cards say it too, and styling still opens the editor.
            Ok(program.Send("""{"cmd":"wait","target":"BtnDressingRoom","active":true,"frames":600}"""));
            Ok(program.Send("""{"cmd":"frames","n":30}"""));
            Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"DressingRoomViewPanel","active":true,"frames":600}"""));
            Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
            Ok(program.Send("""{"cmd":"frames","n":30}"""));
            Assert.Equal(caption, ShownText(Node(program, "user-alice")!, "PhotoStatus"));
            Ok(program.Send("""{"cmd":"tap","target":"RightArrow"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"UGCNameText","text":"Coral","frames":120}"""));
            var coral = Node(program, "soul-alice-coral")!;
            Assert.Equal(caption, ShownText(coral, "PhotoStatus"));
            Ok(program.Send("""{"cmd":"frames","n":40}"""));
            Ok(program.Send("""{"cmd":"tap","target":"StyleBtn"}"""));
            Ok(program.Send("""{"cmd":"wait","target":"CharacterCustomCanvas/SafeAreaPanel","active":true,"frames":3000}"""));
            Assert.Equal("CharacterCustomScene", Scene(program));

            Assert.Equal(0, program.CloseAndWait());
            Assert.DoesNotContain("   at ", program.ErrorOutput);
        }
        Assert.Equal(stored, BlobHashes(folder));
    }

    [Fact]
    public void A_damaged_bundle_of_items_stops_the_editor_saying_so_on_screen_and_in_a_line_without_trace_and_the_way_back_works()
    {
        var folder = Path.Combine(data.Path, "bundle");
        using (var first = new ProgramProcess(folder, "--driver", [])) Assert.Equal(0, first.CloseAndWait());
        var hats = File.ReadAllBytes(Path.Combine(folder, "pack", "blobs", "assets", "bundles", "equips-hat.zip"));
        var blob = Directory.GetFiles(Path.Combine(folder, "cloud", "blobs")).Single(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(hats));
        File.WriteAllBytes(blob, hats[..(hats.Length / 3)]);

        using var program = new ProgramProcess(folder, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-alice-twin","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnCustomise"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"CharacterCustomCanvas/LoadingReloadPromptPanel","active":true,"frames":3000}"""));
        // Not "try again in a moment": another try cannot mend what the cloud holds damaged.
        Ok(program.Send(new JsonObject
        {
            ["cmd"] = "wait", ["target"] = "CharacterCustomCanvas/LoadingReloadPromptPanel/Card/SubTitle",
            ["text"] = CharacterCustomCanvas.ContentDamagedSubtitle, ["frames"] = 600,
        }));
        Ok(program.Send("""{"cmd":"tap","target":"CharacterCustomCanvas/LoadingReloadPromptPanel/Card/Buttons/BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":600}"""));
        Assert.Equal(0, program.CloseAndWait());

        // Read once the program has ended, when all it wrote has arrived.
        // Whichever step meets the damage first (the preload of the bundles or the dressing of the avatar) says what it is.
        Assert.Contains(program.ErrorOutput.Split('\n'), l => l.StartsWith("[error] ", StringComparison.Ordinal)
            && l.Contains("(gs://kestrova-demo.appspot.com/assets/bundles/equips-hat.zip): the stored object is damaged (DATA_LOSS", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", program.ErrorOutput);
    }

    /// <summary>Runs frames until <paramref name="read"/> answers <paramref name="expected"/>, at most 20 s of frames; the last answer.</summary>
    private static T Eventually<T>(ProgramProcess program, T expected, Func<T> read)
    {
        var value = read();
        for (int i = 0; i < 120 && !Same(value); i++)
        {
            Ok(program.Send("""{"cmd":"frames","n":10}"""));
            value = read();
        }
        return value;

        bool Same(T v) => v is IEnumerable<string?> list && expected is IEnumerable<string?> want ? list.SequenceEqual(want) : Equals(v, expected);
    }

    /// <summary>The demo's photos and look pictures, by object name, with their bytes as the pack holds them.</summary>
    private static Dictionary<string, byte[]> PackPhotos(string folder)
    {
        var blobs = Path.Combine(folder, "pack", "blobs");
        return new[] { Path.Combine(blobs, "souls", "body_photo"), Path.Combine(blobs, "looks") }
            .SelectMany(d => Directory.GetFiles(d, "*.png"))
            .ToDictionary(f => Path.GetRelativePath(blobs, f).Replace('\\', '/'), File.ReadAllBytes);
    }

    /// <summary>The cloud's copies of those pictures, damaged in turn: cut short, or their bytes after the signature overwritten.</summary>
    private static void DamageBlobs(string folder, Dictionary<string, byte[]> photos)
    {
        var damaged = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(folder, "cloud", "blobs")).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            if (!photos.Values.Any(p => p.AsSpan().SequenceEqual(bytes))) continue;
            if (damaged++ % 2 == 0) File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            else
            {
                Array.Fill(bytes, (byte)0xA5, 8, bytes.Length - 8);
                File.WriteAllBytes(file, bytes);
            }
        }
        Assert.Equal(photos.Count, damaged);
    }

    /// <summary>Deletes the pictures from storage as the operator would, leaving the records that name them.</summary>
    private static void DeleteObjects(string folder, IEnumerable<string> names) => Task.Run(async () =>
    {
        var seed = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "pack", "seed.json")))!;
        var server = await LocalCloudServer.StartAsync(new LocalCloudOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(folder, "cloud"),
            SeedDirectory = Path.Combine(folder, "pack"),
        });
        try
        {
            using var http = new HttpClient();
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", seed["adminToken"]!.GetValue<string>());
            foreach (var name in names)
            {
                using var reply = await http.DeleteAsync($"{server.BaseUrl}/v0/b/{server.Bucket}/o/{Uri.EscapeDataString(name)}");
                Assert.Equal(HttpStatusCode.NoContent, reply.StatusCode);
            }
        }
        finally
        {
            await server.StopAsync();
        }
    }).GetAwaiter().GetResult();

    private static Dictionary<string, string> BlobHashes(string folder) =>
        Directory.GetFiles(Path.Combine(folder, "cloud", "blobs"))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
}
