/*
 * Walks through the dressing room as two demo users, with the demo host opening it and taking
 * control back. Alice's visit moves between cards, goes on to customisation and returns; Bob's
 * looks at the card of a user without a twin. WaitReady has to follow each entry into the room,
 * including the return from customisation, before texts and arrows are read. The cards are
 * recognised by the name texts they show.
 */
using System.Text.Json.Nodes;
using static Kestrova.E2E.Tests.Driver;

namespace Kestrova.E2E.Tests;

/// <summary>A person in the dressing room, played by the driver channel with the demo host around the module.</summary>
public class DressingRoomTests(DataFolderFixture data) : IClassFixture<DataFolderFixture>
{
    [Fact]
    public void Alices_harbour_swipe_and_arrows_style_the_second_card_and_come_back_on_it()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-alice"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnDressingRoom","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));

        Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
        WaitReady(program);
        Assert.Equal("DressingRoomScene", Scene(program));
        Assert.Equal("from Harbor Town", Text(program, "WorldName"));
        Assert.Equal("Alice", Text(program, "UserNameText"));
        // The room opens on the first card, so there is nothing to the left and only the right
        // arrow shows.
        Assert.False(Active(program, "LeftArrow"));
        Assert.True(Active(program, "RightArrow"));
        Assert.True(Active(program, "user-alice"));

        // A swipe to the left brings the next card, the arrows step on and back.
        Ok(program.Send("""{"cmd":"drag","target":"AvatarsScrollRect","by":[-220,0],"steps":8}"""));
        // Waits for the name to change instead of counting frames, so the length of the card's
        // movement does not matter up to 120 frames.
        Ok(program.Send("""{"cmd":"wait","target":"UGCNameText","text":"Coral","frames":120}"""));
        Ok(program.Send("""{"cmd":"tap","target":"RightArrow"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"UGCNameText","text":"Nova","frames":120}"""));
        // Nova is the last of the three cards, after Alice and Coral, so the right arrow goes
        // away.
        Ok(program.Send("""{"cmd":"wait","target":"RightArrow","active":false,"frames":60}"""));
        Ok(program.Send("""{"cmd":"tap","target":"LeftArrow"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"UGCNameText","text":"Coral","frames":120}"""));
        Ok(program.Send("""{"cmd":"frames","n":40}"""));

        Ok(program.Send("""{"cmd":"tap","target":"StyleBtn"}"""));
        // The room's canvas going inactive is the sign that the scene has been left; the scene
        // name is read only after that.
        Ok(program.Send("""{"cmd":"wait","target":"DressingRoomCanvas","active":false,"frames":300}"""));
        Assert.Equal("CharacterCustomScene", Scene(program));
        // Nothing was changed in customisation, so its quit button leaves without the prompt about
        // unsaved changes.
        LeaveCustomisation(program);

        WaitReady(program);
        Assert.Equal("DressingRoomScene", Scene(program));
        // Coral is the middle card, so finding it here, with both arrows shown, proves that the
        // room came back to the styled card and did not start again at the first.
        Assert.Equal("Coral", Text(program, "UGCNameText"));
        Assert.True(Active(program, "LeftArrow"));
        Assert.True(Active(program, "RightArrow"));
        // Leaving customisation led back to the room, not to the host, so no quit message may have
        // gone out yet.
        Assert.DoesNotContain("QuitClicked", program.HostMessages);

        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":300}"""));
        Assert.True(Active(program, "BtnDressingRoom"));
        Assert.Equal("MainScene", Scene(program));
        Assert.Contains("QuitClicked", program.HostMessages);
        Assert.Equal(0, program.CloseAndWait());
    }

    [Fact]
    public void Bobs_harbour_offers_to_create_his_twin()
    {
        using var program = new ProgramProcess(data.Path, "--driver", []);
        Ok(program.Send("""{"cmd":"tap","target":"Account_user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"BtnDressingRoom","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"frames","n":60}"""));

        Ok(program.Send("""{"cmd":"tap","target":"BtnDressingRoom"}"""));
        WaitReady(program);
        // The host had picked his soul; his own card is the first.
        Assert.Equal("Rex", Text(program, "UGCNameText"));
        // One step left from Rex reaches Bob's own card; the arrow vanishing confirms that it is
        // the first.
        Ok(program.Send("""{"cmd":"tap","target":"LeftArrow"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LeftArrow","active":false,"frames":60}"""));
        Ok(program.Send("""{"cmd":"frames","n":40}"""));
        Assert.Equal("Bob", Text(program, "UserNameText"));
        // Bob's own card has no twin to name, so the name line is hidden and the hint takes its
        // place.
        Assert.False(Active(program, "UGCNameLine"));
        Assert.True(Active(program, "CreateTwinHint"));
        // The hint alone must not open the prompt; that takes the tap on the card below.
        Assert.False(Active(program, "CreateTwinPromptPanel"));

        // The card object carries the user's id as its name.
        Ok(program.Send("""{"cmd":"tap","target":"user-bob"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"CreateTwinPromptPanel","active":true,"frames":30}"""));
        Ok(program.Send("""{"cmd":"tap","target":"BtnConfirm"}"""));
        Ok(program.Send("""{"cmd":"wait","target":"CreateTwinPromptPanel","active":false,"frames":30}"""));
        Assert.Equal(0, program.CloseAndWait());
    }

    /// <summary>Leaves the customisation scene by its own way back.</summary>
    private static void LeaveCustomisation(ProgramProcess program)
    {
        // The button is waited for first and the loading panel second, so the tap is not sent
        // while the panel still covers the scene. The method returns right after the tap; the
        // caller waits for whatever comes next.
        Ok(program.Send("""{"cmd":"wait","target":"QuitButton","active":true,"frames":900}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"tap","target":"QuitButton"}"""));
    }

    /// <summary>
    /// Waits for the room's own panel before the loading panel, because an inactive loading panel
    /// alone would not prove that the room has arrived. The ten frames at the end give the
    /// interface time to settle before it is read.
    /// </summary>
    private static void WaitReady(ProgramProcess program)
    {
        Ok(program.Send("""{"cmd":"wait","target":"DressingRoomViewPanel","active":true,"frames":300}"""));
        Ok(program.Send("""{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}"""));
        Ok(program.Send("""{"cmd":"frames","n":10}"""));
    }
}
