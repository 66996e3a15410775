/*
 * Follows one long session in which Bob gains a twin, with every step building on the one before.
 * It first checks that the host lists no twin, creates one from the dressing room, saves it with a
 * free hairstyle, and then looks for it in the dressing room and on the host. WaitDressingRoom is
 * used on both visits to that scene, and HostTwinCard gives the host's view before and after.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>
/// Bob has no twin in Harbor Town: he creates it from the dressing room's create-twin card, dresses and saves it,
/// and from then on the dressing room and the host show his twin with its photo.
/// </summary>
public class TwinTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    /// <summary>
    /// The whole path is given because the create-twin prompt is also answered through a node named
    /// BtnConfirm.
    /// </summary>
    private const string Prompt = "CharacterCustomCanvas/ConfirmPurchasePromptPanel/Card/Buttons/BtnConfirm";

    [Fact]
    public void Bob_creates_his_twin_and_the_dressing_room_and_the_host_show_it_with_its_photo()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Avatar_soul-bob-rex","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
        // HostTwinCard also answers null when there is no list, so the wait for Rex's card comes
        // first to show that the avatars are there.
        Assert.Null(HostTwinCard(program));

        Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
        WaitDressingRoom(program);
        Ok(program.Send("""{"cmd":"tap","target":"LeftArrow"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LeftArrow","active":false,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":40}"""));
        Ok(program.Send("""{"cmd":"tap","target":"user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"CreateTwinPromptPanel","active":true,"frames":30}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"CharacterCustomCanvas/SafeAreaPanel","active":true,"frames":3000}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));

        // A free hairstyle he does not wear yet, got for nothing through the buy panel, and saved.
        Ok(program.Send("""{"cmd":"tap","target":"TogHair"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"Hair","active":true,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        // FreeTag without CheckMark picks a style that costs nothing and is not worn, so tapping
        // it makes a real change to save. First throws if the tab offers none.
        var free = Node(program, "Hair")!["children"]!.AsArray().OfType<JsonObject>()
            .First(c => c["name"]!.GetValue<string>().EndsWith("EquipBtn", StringComparison.Ordinal) && Shown(c, "FreeTag") && !Shown(c, "CheckMark"));
        Ok(program.Send(new JsonObject { ["cmd"] = "tap", ["target"] = free["name"]!.GetValue<string>() }));
        Ok(program.Send("""{"cmd":"frames","n":30}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnUpdate"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"ConfirmButton","active":true,"frames":120}"""));
        Ok(program.Send("""{"cmd":"frames","n":70}"""));
        Ok(program.Send("""{"cmd":"tap","target":"ConfirmButton"}"""));
        Ok(program.Send($$"""{"cmd":"wait","target":"{{Prompt}}","active":true,"frames":60}"""));
        Ok(program.Send($$"""{"cmd":"tap","target":"{{Prompt}}"}"""));
        // Gives the mask time to come up; without these frames the next wait could be met before
        // the save has begun.
        Ok(program.Send("""{"cmd":"frames","n":10}"""));
        Ok(program.Send("""{"cmd":"wait","target":"MaskPanel","active":false,"frames":3000}"""));
        Assert.False(Active(program, "ReloadPromptPanel"));

        // Back in the dressing room his own card is his twin, with its photo, and offers nothing to create.
        Ok(program.Send("""{"cmd":"wait","target":"QuitButton","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        WaitDressingRoom(program);
        Assert.Equal("DressingRoomScene", Scene(program));
        Assert.False(Active(program, "CreateTwinHint"));
        // The same card that offered the creation earlier, read afresh from the scene now loaded.
        var own = Node(program, "user-bob")!;
        Assert.True(Shown(own, "UGCAvatarImage"), own.ToJsonString());
        Assert.False(Shown(own, "UGCEmptyAvatar"));
        Ok(program.Send("""{"cmd":"tap","target":"user-bob"}"""));
        // Time for a prompt to open, so that its absence means something.
        Ok(program.Send("""{"cmd":"frames","n":10}"""));
        Assert.False(Active(program, "CreateTwinPromptPanel"));

        // The host lists the twin first, as his, with its photo.
        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":300}"""));
        JsonObject? card = null;
        // Up to 120 rounds of 5 frames, 600 in all, until the card exists and shows its photo. The
        // card is looked up again each round because an earlier reply does not change with the
        // screen. The two asserts after the loop tell a missing card from a missing photo.
        for (int i = 0; i < 120 && !(card is not null && Shown(card, "Photo")); i++)
        {
            Ok(program.Send("""{"cmd":"frames","n":5}"""));
            card = HostTwinCard(program);
        }
        Assert.NotNull(card);
        Assert.True(Shown(card, "Photo"), card.ToJsonString());
        Assert.Equal("Bob", Find(card, n => n["name"]?.GetValue<string>() == "Name")!["text"]!.GetValue<string>());
        Assert.Equal(0, program.CloseAndWait());
    }

    private static void WaitDressingRoom(ProgramProcess program)
    {
        // The panel can be active while loading still covers it, so both are waited for, in this
        // order, before the extra frames.
        Ok(program.Send("""{"cmd":"wait","target":"DressingRoomViewPanel","active":true,"frames":600}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));
    }

    /// <summary>The host's card tagged as the user's own avatar, or null.</summary>
    private static JsonObject? HostTwinCard(ProgramProcess program)
    {
        // A match needs both a name starting with Avatar_ and, somewhere inside that node, a
        // TagText reading You; Bob's other avatars fail the second test.
        var list = Node(program, "AvatarList");
        return list is null ? null : Find(list, n => n["name"]!.GetValue<string>().StartsWith("Avatar_", StringComparison.Ordinal)
            && Find(n, t => t["name"]?.GetValue<string>() == "TagText" && t["text"]?.GetValue<string>() == "You") is not null);
    }
}
