/*
 * Drives the dressing room frame by frame against the fixture's local cloud, with OnMessage
 * playing the host app. Open picks the signed-in reader, prepares the context JSON and loads the
 * scene; when the scene sends SendInfo, OnMessage queues that JSON for delivery, and the test
 * usually waits for Controller.isLoaded. The context must be set before the scene loads, because
 * an empty one gets no answer. Input goes through Tap, Press or PointerInput, and the checks read
 * the view panel, named scene objects, the TransferDataManager and the messages kept in toHost.
 */
using System.Numerics;
using Kestrova.Cloud;
using Kestrova.Engine;
using Kestrova.Engine.UI;

namespace Kestrova.Avatar.Tests.Scenes;

/// <summary>The dressing room against a real local cloud, answered by a host that sends its context when asked.</summary>
public sealed class DressingRoomSceneTests : SceneTest, IClassFixture<DressingRoomCloudFixture>
{
    private const string CustomSceneName = MainControllerMainScene.CharacterCustomSceneName;

    /// <summary>
    /// One fixture serves the whole class, so its server and signed-in apps outlive a single test,
    /// while toHost and context start empty each time because xUnit builds a new instance per test.
    /// </summary>
    private readonly DressingRoomCloudFixture cloud;
    private readonly List<string> toHost = new();
    private string context = "";

    public DressingRoomSceneTests(DressingRoomCloudFixture cloud)
    {
        this.cloud = cloud;
        DressingRoomSceneBuilder.Register();
        MainSceneBuilder.Register();
        // The customisation scene is registered as one bare object, so tests can check that it
        // became active and what context it was handed, but nothing inside it.
        SceneManager.Register(CustomSceneName, _ => new SceneObject("CustomisationStandIn"));
        // HostBridge.Deliver later addresses this service by name, so it is obtained here, before
        // a scene can ask for the context.
        TransferDataService.GetInstance();
        ScenesMgr.GetInstance().LastScene = MainControllerMainScene.MainSceneName;
        HostBridge.MessageToHost += OnMessage;
    }

    /// <summary>
    /// Records each message but answers only SendInfo. The queued lambda reads the context field
    /// when it runs, not when it is queued, so it delivers whatever the field holds by then.
    /// </summary>
    private void OnMessage(string message)
    {
        toHost.Add(message);
        // The host answers on a later frame, as an app across the bridge would.
        if (message == "SendInfo" && context.Length > 0)
            MainThreadController.Instance().Enqueue(() => HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context));
    }

    /// <summary>
    /// Looked up afresh on each access, because loading a scene replaces its objects and a cached
    /// controller would belong to the scene before.
    /// </summary>
    private static MainControllerDressingRoomScene Controller => SceneObject.Find("MainController")!.GetComponent<MainControllerDressingRoomScene>()!;

    /// <summary>
    /// Single makes the lookup itself a check: it throws unless exactly one panel exists, hidden
    /// ones included.
    /// </summary>
    private static DressingRoomViewPanel View => SceneObject.FindAll<DressingRoomViewPanel>(includeInactive: true).Single();

    private static LoadingReloadPromptPanel ReloadPrompt => SceneObject.FindAll<LoadingReloadPromptPanel>(includeInactive: true).Single();

    /// <summary>
    /// Inactive objects are searched too, otherwise a test could not assert that a control is
    /// hidden. If several objects share the name, the first one found is returned.
    /// </summary>
    private static SceneObject Named(string name) => SceneObject.FindAll<RectTransform>(includeInactive: true).First(t => t.Name == name).SceneObject;

    /// <summary>Opens the dressing room as <paramref name="reader"/> on <paramref name="owner"/>'s world and waits until it is ready.</summary>
    private void Open(string world, string ugcId = "", string owner = "dana", string? reader = null, bool visitor = false, bool waitReady = true)
    {
        // The reader is who signs in to the cloud and the owner is whose avatars the context
        // names. They are the same person unless a test passes a reader, as the visitor tests do.
        CloudApp.SetDefaultInstance(cloud.App(reader ?? owner));
        // In this raw string doubled braces interpolate and single braces are plain JSON.
        context = $$"""{"userId":"{{owner}}","ugcId":"{{ugcId}}","isVisitor":{{(visitor ? "true" : "false")}},"worldId":"{{world}}","worldName":"Three Peaks"}""";
        SceneManager.LoadScene(DressingRoomSceneBuilder.SceneName);
        EngineRuntime.Step();
        // With waitReady false the caller gets control while the cards may still be loading, which
        // the tests of the loading phase and of the reload prompt need.
        if (waitReady) Assert.True(StepUntil(() => Controller.isLoaded, 20000), "the dressing room did not become ready");
        EngineRuntime.RunFrames(3);
    }

    private static string[] CardNames() => View.avatars.Select(a => a.Name).ToArray();

    private static (bool Left, bool Right) Arrows() => (Named("LeftArrow").ActiveSelf, Named("RightArrow").ActiveSelf);

    private static string Text(string name) => Named(name).GetComponent<TextLabel>()!.Text;

    /// <summary>Lets the snap finish.</summary>
    private static void Settle() => EngineRuntime.RunFrames(45);

    [Fact]
    public void Three_cards_in_order_the_middle_one_mirrored_opening_on_the_first_with_its_captions()
    {
        Open("w-three");

        // The twin gets no card named dana-twin: the user's own card, always first here, stands
        // for both. The two other souls of the world follow it.
        Assert.Equal(["dana", "dana-nova", "dana-pip"], CardNames());
        // A negative X scale is what mirrors a card, so only the middle one has it.
        Assert.Equal([false, true, false], View.avatars.Select(a => a.Transform.LocalScale.X < 0).ToArray());
        Assert.Equal([true, true, false], View.avatars.Select(a => a.HasPicture).ToArray());
        Assert.Same(View.avatars[0], View.CurAvatar);
        Assert.Equal((false, true), Arrows());
        Assert.Equal(0, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 3);
        Assert.Equal("from Three Peaks", Text("WorldName"));
        // Her twin is named as she is: her name shows once, without the heart and the twin's name beside it.
        Assert.Equal("Dana", Text("UserNameText"));
        Assert.True(Named("UserNameText").ActiveSelf);
        Assert.False(Named("LinkEmoji").ActiveSelf);
        Assert.False(Named("UGCNameLine").ActiveSelf);
        Assert.True(Named("StyleBtn").ActiveSelf);
        Assert.False(Named("LoadingPanel").ActiveSelf);
        Assert.Equal(100, Controller.LoadingProgress);
        Assert.Equal("SendInfo", toHost[0]);
        Assert.Contains("LoadingUGCInventories", LogSink.Messages());
        Assert.Contains("AvatarCreated Nova", LogSink.Messages());
    }

    public static TheoryData<int, int> FitSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Custom.SceneFitTests.Sizes) data.Add(w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(FitSizes))]
    public void Every_control_fits_the_screen_and_a_narrow_one_letterboxes_the_room(int width, int height)
    {
        Screen.SetSize(width, height);
        Open("w-three");
        Settle();

        // At 320×900 the area starts at 50 and is 800 high, which leaves 50 below it: 50 + 800 +
        // 50 = 900.
        var area = ((RectTransform)Named("DressingRoomCanvas").Transform).ScreenRect;
        SceneFit.AssertControlsFit(area, width, height);
        // Below the smallest size on either side the room is that size's layout shrunk: bars above and below at 320×900.
        if (width == 320 && height == 900) Assert.Equal((50f, 800f), (MathF.Round(area.Y), MathF.Round(area.Height)));
    }

    [Theory]
    [InlineData("dana-nova", 1, true, true)]
    [InlineData("dana-pip", 2, true, false)]
    [InlineData("no-such-avatar", 0, false, true)]
    public void The_context_avatar_picks_the_card_the_carousel_opens_on(string ugcId, int index, bool left, bool right)
    {
        Open("w-three", ugcId);

        Assert.Same(View.avatars[index], View.CurAvatar);
        // Three cards spread evenly over the scroll range 0 to 1, so card 1 sits at 1 / 2 = 0.5
        // and card 2 at 2 / 2 = 1. An id that matches no card falls back to index 0.
        Assert.Equal(index / 2f, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 3);
        Assert.Equal((left, right), Arrows());
        Assert.Equal(View.avatars[index].UGCName, Text("UGCNameText"));
        // A soul's card shows only its own name; the twin, named as its user, the user's name alone.
        Assert.Equal(index == 0, Named("UserNameText").ActiveSelf);
        Assert.False(Named("LinkEmoji").ActiveSelf);
        Assert.Equal(index != 0, Named("UGCNameLine").ActiveSelf);
    }

    [Fact]
    public void A_world_with_only_the_users_own_avatar_gives_one_card_without_arrows()
    {
        Open("w-one");

        Assert.Equal(["dana"], CardNames());
        Assert.Equal((false, false), Arrows());
        // A single card leaves nothing to scroll, and dividing its index by the card count less
        // one would be 0 / 0, so the position has to come out as a plain 0 and not as NaN.
        Assert.Equal(0, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 3);
        Assert.True(View.avatars[0].HasPicture);
        // A twin with a name of its own shows both names, joined by the heart.
        Assert.Equal(("Dana", "Solo"), (Text("UserNameText"), Text("UGCNameText")));
        Assert.True(Named("LinkEmoji").ActiveSelf && Named("UGCNameLine").ActiveSelf);
    }

    [Fact]
    public void A_visitor_sees_no_card_without_photo_and_no_style_button()
    {
        // Vic is signed in while the context still names dana as the owner, Open's default. Pip
        // has no photo, so the visitor gets two cards where the owner gets three.
        Open("w-three", reader: "vic", visitor: true);

        Assert.Equal(["dana", "dana-nova"], CardNames());
        Assert.False(Named("StyleBtn").ActiveSelf);
        Assert.Equal("Dana", Text("UserNameText"));
        Assert.All(View.avatars, a => Assert.True(a.HasPicture));
    }

    [Fact]
    public void The_users_card_without_twin_is_half_transparent_and_its_press_opens_the_create_twin_prompt()
    {
        // The only soul in this world is Rex, who is no twin, so card 0 is the user's own and card
        // 1 is his.
        Open("w-notwin");
        var card = View.avatars[0];
        var prompt = Named("CreateTwinPromptPanel");

        // Both the photo and the gem carry the tint, while the neighbouring soul's photo stays
        // white, so the tint marks only the card that lacks a twin.
        Assert.Equal(DressingRoomAvatar.CreateTwinTint, card.UGCAvatarImage!.Color);
        Assert.Equal(DressingRoomAvatar.CreateTwinTint, card.GemImage!.Color);
        Assert.Equal(Color.White, View.avatars[1].UGCAvatarImage!.Color);
        // Without a twin there is no avatar name to show beside the user's.
        Assert.False(Named("UGCNameLine").ActiveSelf);
        Assert.False(Named("LinkEmoji").ActiveSelf);
        Assert.False(prompt.ActiveSelf);

        Tap(card);
        Assert.True(prompt.ActiveSelf);
        Assert.True(Named("MaskPanel").ActiveSelf);

        // "Not now" closes the prompt and leaves the carousel as it was.
        Tap(prompt.FindDescendant("BtnCancel")!.GetComponent<Button>()!);
        EngineRuntime.RunFrames(2);
        Assert.False(prompt.ActiveSelf);
        Assert.False(Named("MaskPanel").ActiveSelf);

        // A press on the neighbour peeking in at the right edge only brings it to the middle.
        Tap(new Vector2(530, Centre(card).Y + 150));
        Settle();
        Assert.False(prompt.ActiveSelf);
        Assert.Same(View.avatars[1], View.CurAvatar);
        // With two cards the second lies at the far end of the range: 1 / (2 - 1) = 1.
        Assert.Equal(1, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Create_my_twin_opens_the_users_own_card_in_the_customisation_scene_as_style_does()
    {
        Open("w-notwin");
        // This local hides the field of the same name: here it is the TransferDataManager that the
        // scene writes to, not the JSON text.
        var context = TransferDataManager.GetInstance();
        // Taken while the dressing room is open, because View finds its panel in the loaded scene
        // and the customisation scene has none.
        var own = View.avatars[0];
        // The prompt speaks of what its button does.
        Tap(own);
        var prompt = Named("CreateTwinPromptPanel");
        Assert.True(prompt.ActiveSelf);
        Assert.Equal("Create my twin", prompt.FindDescendant("BtnConfirm")!.FindDescendant("Text")!.GetComponent<TextLabel>()!.Text);
        Assert.DoesNotContain("in the app", string.Join(" ", prompt.GetComponentsInChildren<TextLabel>().Select(t => t.Text)), StringComparison.Ordinal);

        Tap(prompt.FindDescendant("BtnConfirm")!.GetComponent<Button>()!);
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == CustomSceneName));
        EngineRuntime.Step();

        Assert.True(context.IsTiwn);
        Assert.Equal(own.UGCID, context.UGCID);
        Assert.Equal(DressingRoomSceneBuilder.SceneName, ScenesMgr.GetInstance().LastScene);
        // Moving on to the customisation scene must not hand control back to the host.
        Assert.DoesNotContain("QuitClicked", toHost);
    }

    [Theory]
    [InlineData("", -240, 1)]
    [InlineData("", 240, 0)]
    [InlineData("dana-pip", -240, 2)]
    [InlineData("dana-pip", 240, 1)]
    [InlineData("dana-nova", -5, 1)]
    public void A_swipe_selects_the_neighbour_it_moves_towards_and_stays_inside_the_list(string ugcId, float dx, int expected)
    {
        // A negative dx drags the content left and brings in the next card, a positive one the
        // previous. At the ends there is no neighbour, so dana-pip with -240 stays on card 2, and
        // a drag of only 5 from dana-nova snaps back to card 1.
        Open("w-three", ugcId);
        var from = Centre(View.AvatarsScrollRect!);

        PointerInput.Down(from);
        // The drag is spread over six frames, in steps of 40 for a dx of 240, so the scroll view
        // follows a moving pointer and does not see one jump. The last step already reaches the
        // full dx, where the pointer is then released.
        for (int i = 1; i <= 6; i++)
        {
            PointerInput.Move(from + new Vector2(dx * i / 6, 0));
            EngineRuntime.Step();
        }
        PointerInput.Up(from + new Vector2(dx, 0));
        EngineRuntime.Step();
        Settle();

        Assert.Same(View.avatars[expected], View.CurAvatar);
        Assert.Equal(expected / 2f, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 2);
        // Checked after Settle: a snap still running would mean that the position above was read
        // in mid-movement.
        Assert.False(View.IsSnapping);
    }

    [Fact]
    public void The_arrows_step_through_the_cards_and_hide_at_the_ends()
    {
        Open("w-three");

        Tap(Named("RightArrow").GetComponent<Button>()!);
        Settle();
        Assert.Same(View.avatars[1], View.CurAvatar);
        Assert.Equal((true, true), Arrows());
        // The middle of three cards is 1 / (3 - 1) = 0.5, compared to two decimals because the
        // snap need not end exactly there.
        Assert.Equal(0.5f, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 2);

        Tap(Named("RightArrow").GetComponent<Button>()!);
        Settle();
        Assert.Same(View.avatars[2], View.CurAvatar);
        Assert.Equal((true, false), Arrows());
        Assert.Equal("Pip", Text("UGCNameText"));

        Tap(Named("LeftArrow").GetComponent<Button>()!);
        Settle();
        Assert.Same(View.avatars[1], View.CurAvatar);
    }

    [Fact]
    public void Style_on_a_soul_card_writes_it_into_the_context_and_opens_the_customisation_scene()
    {
        Open("w-three", "dana-twin");
        var context = TransferDataManager.GetInstance();
        // Preset to true so that the false expected at the end can only come from the Style press
        // writing the soul's card into the context.
        context.IsTiwn = true;
        // The twin's id opens the carousel on the user's own card, so one step to the right lands
        // on dana-nova.
        Tap(Named("RightArrow").GetComponent<Button>()!);
        Settle();

        Tap(Named("StyleBtn").GetComponent<Button>()!);
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == CustomSceneName));
        EngineRuntime.Step();

        Assert.Equal("dana-nova", context.UGCID);
        Assert.False(context.IsTiwn);
        Assert.Equal("w-three", context.WorldId);
        Assert.Equal(DressingRoomSceneBuilder.SceneName, ScenesMgr.GetInstance().LastScene);
        Assert.DoesNotContain("QuitClicked", toHost);
    }

    [Fact]
    public void Pictures_that_are_no_image_too_large_or_missing_keep_their_placeholders_say_why_and_the_scene_still_opens()
    {
        // Open waits for isLoaded, so its return already shows that failed pictures do not keep
        // the room from becoming ready.
        Open("w-bad");

        Assert.Equal(["dana", "dana-broken", "dana-huge", "dana-missing"], CardNames());
        Assert.Equal([true, false, false, false], View.avatars.Select(a => a.HasPicture).ToArray());
        Assert.All(View.avatars.Skip(1), a => Assert.True(a.UGCEmptyAvatar!.ActiveSelf));
        // The captions follow the card order: the user's photo loads and shows none, a text file
        // named .png counts as damaged, a file one byte over 1 MiB gets the other caption, and a
        // path with no stored file gets the missing one. A hidden status is read as empty text.
        Assert.Equal(["", PictureFailure.DamagedCaption, PictureFailure.OtherCaption, PictureFailure.MissingCaption],
            View.avatars.Select(a => a.PhotoStatus!.SceneObject.ActiveSelf ? a.PhotoStatus.Text : "").ToArray());
        // A mirrored card turns its words back, so that they read left to right.
        Assert.All(View.avatars, a => Assert.True(a.PhotoStatus!.Transform.LocalScale.X * a.Transform.LocalScale.X > 0));
        Assert.False(ReloadPrompt.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("gina", "gina", false)]
    [InlineData("olga", "vic", true)]
    public void No_card_to_show_brings_up_the_loading_reload_prompt(string owner, string reader, bool visitor)
    {
        // Two ways to end up without cards: gina has no user record, and vic visits olga, where
        // neither she nor Kit has a photo that a visitor could be shown. The room is not expected
        // to become ready, so Open must not wait for it.
        Open(owner == "olga" ? "w-dark" : "w-three", owner: owner, reader: reader, visitor: visitor, waitReady: false);

        Assert.True(StepUntil(() => ReloadPrompt.SceneObject.ActiveSelf, 20000));
        Assert.Empty(View.avatars);
        Assert.False(Named("StyleBtn").ActiveSelf);
    }

    [Theory]
    [InlineData("w-dark", "olga", new[] { "olga", "olga-kit" })]
    [InlineData("w-three", "dana", new[] { "dana", "dana-nova", "dana-pip" })]
    public void The_room_is_ready_only_with_every_card_and_a_world_without_photos_opens_its_carousel(string world, string owner, string[] cards)
    {
        Open(world, owner: owner, waitReady: false);
        string[]? atReady = null;
        Assert.True(StepUntil(() =>
        {
            // The names are taken the first time progress reads 100 and then kept, so a card added
            // afterwards cannot hide that the room reported itself ready too early.
            if (Controller.LoadingProgress == 100) atReady ??= CardNames();
            return Controller.isLoaded;
        }, 20000), "the dressing room did not become ready");
        // The further frames give late cards time to appear, and the list must still be the one
        // seen at 100.
        EngineRuntime.RunFrames(30);

        Assert.Equal(cards, atReady);
        Assert.Equal(cards, CardNames());
        Assert.False(ReloadPrompt.SceneObject.ActiveSelf);
        Assert.Same(View.avatars[0], View.CurAvatar);
    }

    [Fact]
    public void The_style_button_is_shown_only_once_the_cards_are_in()
    {
        Open("w-three", waitReady: false);

        var shownEarly = false;
        Assert.True(StepUntil(() =>
        {
            // The flag stays set once the button has been seen in any polled frame before loading
            // ended. ActiveInHierarchy also takes the parents into account, so a button under a
            // hidden parent does not count as shown.
            shownEarly |= !Controller.isLoaded && Named("StyleBtn").ActiveInHierarchy;
            return Controller.isLoaded;
        }, 20000));

        Assert.False(shownEarly);
        Assert.True(Named("StyleBtn").ActiveSelf);
    }

    [Fact]
    public void A_context_that_arrives_twice_still_opens_the_carousel_once_with_one_set_of_cards()
    {
        Open("w-three", waitReady: false);
        // A second arrival of the same JSON, besides the one that OnMessage queues in answer to
        // SendInfo.
        HostBridge.Deliver("TransferDataService", "ReceiveFlutterData", context);
        Assert.True(StepUntil(() => Controller.isLoaded, 20000));
        EngineRuntime.RunFrames(30);

        Assert.Equal(["dana", "dana-nova", "dana-pip"], CardNames());
        Assert.Equal(100, Controller.LoadingProgress);
        // Counts card objects in the scene and not entries of the avatars list, so a second set
        // that the list does not mention would still be found.
        Assert.Single(SceneObject.FindAll<DressingRoomAvatar>(), a => a.Name == "dana-nova");
    }

    [Fact]
    public void The_quit_button_gives_control_back_to_the_host_and_forgets_the_context()
    {
        Open("w-three");

        Tap(Named("QuitButton").GetComponent<Button>()!);
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == MainControllerMainScene.MainSceneName));

        Assert.Contains("QuitClicked", toHost);
        // TransferDataManager is reached through GetInstance and outlives the scene, so quitting
        // has to clear it or the old world would still be there afterwards.
        Assert.Equal("", TransferDataManager.GetInstance().WorldId);
        Assert.False(TransferDataManager.GetInstance().IsDataReceivedFromFlutter);
    }

    [Fact]
    public void Left_and_Right_step_the_carousel_as_its_arrows_do_and_stop_where_the_arrows_hide()
    {
        Open("w-three");
        // The rows run in order on one open scene, so each starts on the card where the last one
        // ended. The first Left at card 0 and the second Right at card 2 press against an end and
        // must change nothing.
        var steps = new (Key Key, int Card, bool Left, bool Right)[]
        {
            (Key.Left, 0, false, true),
            (Key.Right, 1, true, true),
            (Key.Right, 2, true, false),
            (Key.Right, 2, true, false),
            (Key.Left, 1, true, true),
        };
        foreach (var (key, card, left, right) in steps)
        {
            Press(key);
            Settle();
            Assert.Same(View.avatars[card], View.CurAvatar);
            Assert.Equal((left, right), Arrows());
            Assert.Equal(card / 2f, View.AvatarsScrollRect!.HorizontalNormalizedPosition, 2);
        }
    }

    [Fact]
    public void Enter_styles_the_chosen_card()
    {
        Open("w-three", "dana-twin");
        Press(Key.Right);
        // The carousel has to come to rest on dana-nova before Enter, which styles the current
        // card.
        Settle();
        Press(Key.Enter);
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == CustomSceneName));
        Assert.Equal("dana-nova", TransferDataManager.GetInstance().UGCID);
    }

    [Fact]
    public void Enter_does_nothing_for_a_visitor_who_has_no_style_button()
    {
        Open("w-three", reader: "vic", visitor: true);
        Press(Key.Enter);
        // Nothing is expected to happen, so a few frames are run to give a wrongly triggered scene
        // change time to show.
        EngineRuntime.RunFrames(5);
        Assert.Equal(DressingRoomSceneBuilder.SceneName, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Escape_closes_the_create_twin_prompt_and_then_gives_control_back_to_the_host()
    {
        Open("w-notwin");
        var prompt = Named("CreateTwinPromptPanel");
        Tap(View.avatars[0]);
        Assert.True(prompt.ActiveSelf);

        // The open prompt takes the first Escape, so the host must not have heard QuitClicked yet;
        // only the second press, with the prompt closed, leaves the room.
        Press(Key.Escape);
        EngineRuntime.RunFrames(2);
        Assert.False(prompt.ActiveSelf);
        Assert.False(Named("MaskPanel").ActiveSelf);
        Assert.DoesNotContain("QuitClicked", toHost);

        Press(Key.Escape);
        Assert.True(StepUntil(() => SceneManager.ActiveSceneName == MainControllerMainScene.MainSceneName));
        Assert.Contains("QuitClicked", toHost);
    }
}
