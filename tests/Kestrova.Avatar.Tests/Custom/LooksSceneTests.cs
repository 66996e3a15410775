/*
 * Exercises saving, wearing, undoing and deleting looks through the scene's own controls, then
 * compares the sheet, the worn outfit, the undo history and what the cloud stores. A test opens
 * the scene, calls OpenLooks, acts, and calls Settle before it reads a result, because the sheet
 * works asynchronously while frames are stepped. Worn turns the outfit into a comparable string,
 * WriteLook plants documents without the sheet, and StoredObjects lists the pictures on the
 * server. The cloud fixture is shared, so a look left behind would break the exact card lists that
 * other tests expect.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Kestrova.Avatar.Tests.Equips;
using Kestrova.Cloud.Documents;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Custom;

/// <summary>
/// Saved looks in the customisation scene on the local cloud, used as a person would: the sheet, its cards
/// and prompts, wearing a look as one outfit edit, and what the cloud holds after each change. Every test
/// leaves the demo's looks as it found them.
/// </summary>
public class LooksSceneTests : CustomSceneTest
{
    // A look's picture is drawn by the scene's camera, so the frames are drawn too.
    private readonly SoftwareRenderer renderer = new(540, 960);

    /// <summary>
    /// The base constructor has already loaded the entry scene and run a frame when the renderer is
    /// set; it is in place before any test opens the customisation scene.
    /// </summary>
    public LooksSceneTests(EquipsCloudFixture cloud) : base(cloud) => Graphics.Renderer = renderer;

    /// <summary>
    /// The base class cleans up while the renderer is still set. The static reference is then
    /// cleared before the renderer is disposed, so nothing run later can draw with a disposed one.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Graphics.Renderer = null;
        renderer.Dispose();
    }

    /// <summary>
    /// Enters as another avatar of the same user. Its looks are stored under the avatar id
    /// "soul-alice-nova", while the twin's are stored under "user-alice", so filling this avatar to
    /// the limit leaves the twin's three looks alone.
    /// </summary>
    private const string NovaContext =
        """{"userId":"user-alice","ugcId":"soul-alice-nova","isVisitor":false,"isTiwn":false,"worldId":"world-harbor","worldName":"Harbor Town"}""";

    private static LooksPanel Panel => Find(LooksPanel.PanelName).GetComponent<LooksPanel>()!;

    [Fact]
    public void A_look_saved_from_the_scene_is_worn_again_in_one_step_undone_and_deleted_with_its_picture()
    {
        OpenReady();
        var saved = Worn();
        OpenLooks();
        Assert.Equal(["Sunday best", "Cosy", "Harbour walk"], CardNames());

        Tap(LooksPanel.BtnSaveLookName);
        var input = Find(LookNamePrompt.InputName).GetComponent<InputField>()!;
        // The suggested name is one past the three looks listed, and all six of its characters are
        // selected, so typing would replace it.
        Assert.Equal("Look 4", input.Text);
        Assert.Equal((0, 6), input.Selection);
        input.Text = "  Beach ";
        Tap(Find(LookNamePrompt.PanelName).Find("Card/Buttons/BtnConfirm")!);
        Settle();
        // The spaces typed around the name are gone, and the newest look comes first.
        Assert.Equal(["Beach", "Sunday best", "Cosy", "Harbour walk"], CardNames());
        Assert.Equal("All owned", Panel.Cards[0].PriceText!.Text);
        // Held from here on because the card goes away with the deletion, while the id and picture
        // path are still needed to search the cloud.
        var beach = Panel.Cards[0].Look!;
        // The picture gets a wait of its own, as a settled sheet only means that the list and its
        // work are done.
        Assert.True(StepUntil(() => Panel.Cards[0].Picture!.Sprite != null), "the new look's picture did not show");
        Assert.Equal(256, Panel.Cards[0].Picture!.Sprite!.Texture.Width);
        Assert.False(Equips.IsNotSaved);

        // Something else on, through the grid, as a person would.
        Keys(Key.Escape);
        Assert.False(Panel.SceneObject.ActiveSelf);
        Tap("TogHair");
        var grid = Objects.curContent!.GetComponent<EquipAssetSOLoader>()!;
        Assert.True(StepUntil(() => grid.IsButtonInitialized));
        EngineRuntime.RunFrames(2);
        var other = grid.Buttons.First(b => b.EquipItem is { IsEquipped: false });
        Tap(other.SceneObject);
        Assert.True(StepUntil(() => Equips.selectedEquipsDict[EquipType.Hair].ItemCode == other.EquipItem!.ItemCode));
        var edited = Worn();
        var history = OutfitHistory.GetInstance()!;
        // Counted after the hair was changed, so wearing the look must add exactly one step of its
        // own, however many slots it touches.
        var steps = history.UndoCount;

        OpenLooks();
        Tap(Panel.Cards[0].SceneObject);
        Settle();
        Assert.Equal(saved, Worn());
        Assert.Equal(steps + 1, history.UndoCount);
        Assert.True(Equips.IsNotSaved);

        Keys(Key.Z, Key.Control);
        EngineRuntime.RunFrames(2);
        // Undo goes back to the outfit with the other hair, the one worn just before the look, not
        // to an earlier state.
        Assert.Equal(edited, Worn());

        Tap(Panel.Cards[0].SceneObject.Find(LookCard.BtnDeleteLookName)!);
        Assert.True(Find(DeleteLookPrompt.PanelName).ActiveSelf);
        Tap(Find(DeleteLookPrompt.PanelName).Find("Card/Buttons/BtnConfirm")!);
        Settle();
        Assert.Equal(["Sunday best", "Cosy", "Harbour walk"], CardNames());
        Assert.DoesNotContain(StoredObjects("looks/"), o => o == beach.PhotoPath);
        Assert.DoesNotContain(Result(LooksStore.Instance.List("user-alice", "user-alice"))!, l => l.Id == beach.Id);
    }

    [Fact]
    public void Items_gone_from_the_catalogue_are_left_out_with_a_toast_and_unowned_ones_are_worn_to_be_bought()
    {
        OpenReady();
        var all = Result(Cloud.App("user-alice").Firestore.Collection("equips").GetSnapshotAsync()).Documents.ToList();
        string Id(Func<DocumentSnapshot, bool> which) => all.First(which).Id;
        // An item counts as owned whether it is worn or not, so both of the store's lists are
        // joined.
        var owned = Store.AllUnusedEquipsCols.Concat(Store.AllEquippedEquipsCols).Select(c => c.EquipId).ToHashSet();
        var offered = Store.AllEquips.ToDictionary(r => r.Id!);
        // The item must take a custom colour, since the colour fallback is checked on it further
        // down.
        var unownedHair = Store.AllEquips.First(r => r.Type == EquipType.Hair && !owned.Contains(r.Id) && r.Rarity != 0 && r.CanCustomColor);
        var deleted = Id(d => d.GetValue<bool>("is_deleted"));
        var inactive = Id(d => !d.GetValue<bool>("is_active"));
        // Active and not deleted, so that is_production is the one flag of the three that can have
        // kept it out of the catalogue.
        var unreleased = Id(d => !d.GetValue<bool>("is_production") && d.GetValue<bool>("is_active") && !d.GetValue<bool>("is_deleted"));
        Assert.All([deleted, inactive, unreleased], id => Assert.False(offered.ContainsKey(id)));
        const string longName = "A long afternoon by the harbour, gulls 🐦";
        // Four items, of which only the hair is in the catalogue: the card therefore counts one to
        // buy, and the toast three that are gone.
        var look = WriteLook("look-test-gone", longName, DateTime.UtcNow,
            (unownedHair.Id!, "123456"), (deleted, ""), (inactive, ""), (unreleased, ""));
        try
        {
            OpenLooks();
            var card = Panel.Cards.Single(c => c.Look!.Id == look);
            Assert.Equal($"1 to buy · ★ {unownedHair.CurrentPrice}", card.PriceText!.Text);
            // Too wide for its card, the name ends in "…" where it still fits.
            Assert.Equal(longName, card.Look!.Name);
            Assert.StartsWith("A long after", card.NameText!.Text);
            Assert.EndsWith("…", card.NameText.Text);
            Assert.True(card.NameText.PreferredWidth <= card.NameText.RectTransform.Rect.Width);

            // Pressed directly and not through Tap, which steps two frames: the busy state has to
            // be seen before any frame runs.
            card.Card!.Press();
            Assert.True(Panel.IsBusy);
            Assert.True(Find("DotsLoadingPanel").ActiveSelf);
            // A tap while it dresses is ignored: one edit, one toast.
            card.Card.Press();
            Settle();
            Assert.False(Find("DotsLoadingPanel").ActiveSelf);
            Assert.Equal("3 items of this look are no longer available.", Toast.CurrentText);
            var hair = Equips.selectedEquipsDict[EquipType.Hair];
            Assert.Equal(unownedHair.ItemCode, hair.ItemCode);
            Assert.Contains(Equips.GetEquipsTobuy(), i => i.ItemCode == unownedHair.ItemCode);
            // "123456" is in no palette: the hair falls back to its palette's default colour.
            Assert.Equal(ColorsManager.GetInstance().defaultColorsDict[EquipType.Hair], hair.SelectedColor);
            Assert.Equal(1, OutfitHistory.GetInstance()!.UndoCount);
        }
        finally
        {
            // Runs even when an assertion fails, because the other tests count on finding only the
            // demo's looks.
            Result(Cloud.App("user-alice").Firestore.Document("looks/" + look).DeleteAsync());
        }
    }

    [Fact]
    public void A_save_that_fails_half_way_leaves_neither_a_look_nor_a_picture()
    {
        OpenReady();
        var store = LooksStore.Instance;
        var items = LookOutfit.Current();
        var before = StoredObjects("looks/");
        var png = Result(ExportPNGService.ExportPNG(Find(LooksPanelBuilder.PictureCameraName).GetComponent<ExportPNGCamera>()!));

        // The picture goes up; the look is refused (another user's avatar): the picture is taken back.
        var (refused, _) = Result(Task.Run(() => store.Save("user-alice", "soul-bob-rex", "Borrowed", items, png)));
        // The picture is refused (not a PNG): no look is written.
        var (notPng, _) = Result(Task.Run(() => store.Save("user-alice", "user-alice", "Not a picture", items, "GIF89a not a png"u8.ToArray())));

        // Result would rethrow an exception from the store, so getting this far shows that a
        // refused save is reported by a null first element and not thrown.
        Assert.Null(refused);
        Assert.Null(notPng);
        Assert.Equal(before, StoredObjects("looks/"));
        Assert.Equal(0, store.StrayPictureCount);
        var listed = Result(store.List("user-alice", "user-alice"))!;
        Assert.Equal(["Sunday best", "Cosy", "Harbour walk"], listed.Select(l => l.Name));
    }

    [Fact]
    public void A_save_with_the_cloud_gone_says_so_and_the_sheet_shows_what_the_cloud_holds_once_it_is_back()
    {
        OpenReady();
        OpenLooks();
        Tap(LooksPanel.BtnSaveLookName);
        Find(LookNamePrompt.PanelName).Find("Card/" + LookNamePrompt.InputName)!.GetComponent<InputField>()!.Text = "Lost";
        // Taken away only after the sheet is listed and the name typed, so that what fails is the
        // save and the reading of the list that follows it.
        Kestrova.Cloud.CloudApp.SetDefaultInstance(null);
        Tap(Find(LookNamePrompt.PanelName).Find("Card/Buttons/BtnConfirm")!);
        Settle();

        Assert.Equal(LooksPanel.SaveFailedToast, Toast.CurrentText);
        Assert.Equal(LooksPanel.ReadFailedNote, Find("LooksNote").GetComponent<TextLabel>()!.Text);
        // A failed reading empties the sheet; the cards listed earlier do not stay on view beside
        // the note.
        Assert.Empty(Panel.Cards);

        Kestrova.Cloud.CloudApp.SetDefaultInstance(Cloud.App("user-alice"));
        // The looks are read again when the sheet opens, so it is closed and reopened. "Lost"
        // missing from the names shows that the failed save wrote nothing.
        Keys(Key.Escape);
        OpenLooks();
        Assert.Equal(["Sunday best", "Cosy", "Harbour walk"], CardNames());
    }

    [Fact]
    public void At_thirty_looks_the_save_button_says_one_must_be_deleted_first()
    {
        Open(NovaContext);
        Assert.True(StepUntil(IsReady, 60000));
        // Each look is saved an hour later than the one before it. Newest first then puts the
        // last, index 29, on card 0, which is why "Nova 29" is expected there.
        var ids = Enumerable.Range(0, LooksStore.MaxLooks)
            .Select(i => WriteLook($"look-nova-{i:00}", $"Nova {i}", new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i),
                avatarId: "soul-alice-nova"))
            .ToList();
        try
        {
            OpenLooks();
            Assert.Equal(LooksStore.MaxLooks, Panel.Cards.Count);
            Assert.Equal("Nova 29", Panel.Cards[0].NameText!.Text);
            // A card's object is named with the prefix and its position, so cutting off the prefix
            // of the last of thirty leaves "29".
            Assert.Equal($"{LooksStore.MaxLooks - 1}", Panel.Cards[^1].SceneObject.Name[LooksPanel.CardNamePrefix.Length..]);
            Assert.Equal(LooksPanel.FullCaption, Panel.SaveCaptionText!.Text);

            // The button still answers at the limit, but with a toast in place of the name prompt.
            Tap(LooksPanel.BtnSaveLookName);
            Assert.False(Find(LookNamePrompt.PanelName).ActiveSelf);
            Assert.Equal(LooksPanel.FullToast, Toast.CurrentText);

            var deleted = Panel.Cards[0].Look!.Id!;
            Tap(Panel.Cards[0].SceneObject.Find(LookCard.BtnDeleteLookName)!);
            Tap(Find(DeleteLookPrompt.PanelName).Find("Card/Buttons/BtnConfirm")!);
            Settle();
            // Already deleted through the sheet, so it is dropped from the ids the clean-up goes
            // through.
            ids.Remove(deleted);
            Assert.Equal(LooksStore.MaxLooks - 1, Panel.Cards.Count);
            Assert.Equal(LooksPanel.SaveCaption, Panel.SaveCaptionText!.Text);
            Tap(LooksPanel.BtnSaveLookName);
            Assert.True(Find(LookNamePrompt.PanelName).ActiveSelf);
        }
        finally
        {
            foreach (var id in ids) Result(Cloud.App("user-alice").Firestore.Document("looks/" + id).DeleteAsync());
        }
    }

    [Fact]
    public void The_cards_are_walked_with_the_arrows_and_worn_with_enter_and_escape_closes_the_sheet()
    {
        OpenReady();
        OpenLooks();
        // With nothing selected yet, the first arrow press lands on card 0; only the second moves
        // along.
        Keys(Key.Right);
        Assert.Equal("LookCard0", EventSystem.Selected?.Name);
        Keys(Key.Right);
        Assert.Equal("LookCard1", EventSystem.Selected?.Name);
        Keys(Key.Enter);
        Settle();
        // Single throws when a saved reference has no row in the catalogue, so this also demands
        // that every piece of the look is still offered.
        var worn = Panel.Cards[1].Look!.Equips.Select(e => Store.AllEquips.Single(r => r.Id == e.EquipRef!.Id)).ToList();
        Assert.Equal(11, worn.Count);
        Assert.All(worn, r => Assert.Equal(r.ItemCode, Equips.selectedEquipsDict[r.Type].ItemCode));
        Assert.Equal(1, OutfitHistory.GetInstance()!.UndoCount);
        Keys(Key.Escape);
        Assert.False(Panel.SceneObject.ActiveSelf);
        // The sheet is closed, not the scene: nothing asks whether to leave.
        Assert.False(Find("NotSavePromptPanel").ActiveSelf);
    }

    /// <summary>
    /// Blanks alone count as no name. The two rows of digits are 40 and 41 characters long, one on
    /// each side of the limit.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(" Beach ", true)]
    [InlineData("海辺の午後", true)]
    [InlineData("0123456789012345678901234567890123456789", true)]
    [InlineData("01234567890123456789012345678901234567890", false)]
    public void The_name_prompt_saves_only_names_of_one_to_forty_characters(string typed, bool usable)
    {
        OpenReady();
        OpenLooks();
        Tap(LooksPanel.BtnSaveLookName);
        var prompt = Find(LookNamePrompt.PanelName);
        prompt.Find("Card/" + LookNamePrompt.InputName)!.GetComponent<InputField>()!.Text = typed;
        EngineRuntime.Step();
        Assert.Equal(usable, prompt.Find("Card/Buttons/BtnConfirm")!.GetComponent<Button>()!.Interactable);
        // Escape closes only the topmost layer: the prompt goes and the sheet under it stays.
        Keys(Key.Escape);
        Assert.False(prompt.ActiveSelf);
        Assert.True(Panel.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The sheet is active before its looks have come from the cloud, so this waits for IsListed;
    /// reading Cards sooner could find them incomplete.
    /// </summary>
    private void OpenLooks()
    {
        Tap(LooksPanel.BtnLooksName);
        Assert.True(Panel.SceneObject.ActiveSelf);
        Assert.True(StepUntil(() => Panel.IsListed, 30000), "the looks were not listed");
        EngineRuntime.Step();
    }

    /// <summary>
    /// Waits until the sheet's task is done, its busy flag is down and no outfit edit is open. A
    /// missing history counts as not editing, since the negated pattern also matches null. The
    /// extra frames let the UI catch up before a test reads it.
    /// </summary>
    private static void Settle()
    {
        Assert.True(StepUntil(() => Panel.Work.IsCompleted && !Panel.IsBusy && OutfitHistory.GetInstance() is not { IsEditing: true }, 60000),
            "the looks sheet stayed busy");
        EngineRuntime.RunFrames(3);
    }

    /// <summary>
    /// Reads the text as shown, so a name too wide for its card would come back shortened with "…".
    /// </summary>
    private static List<string> CardNames() => Panel.Cards.Select(c => c.NameText!.Text).ToList();

    /// <summary>
    /// Sorted by type so that equal outfits give equal strings whatever order the dictionary holds.
    /// Each entry joins type, item code and colour, so a change of colour alone shows too.
    /// </summary>
    private static string Worn() =>
        string.Join(",", Equips.selectedEquipsDict.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}:{kv.Value.ItemCode}:{kv.Value.SelectedColor}"));

    /// <summary>A look of Alice's written straight to the cloud, as an earlier visit would have saved it.</summary>
    private string WriteLook(string id, string name, DateTime saved, params (string EquipId, string Colour)[] items) =>
        WriteLook(id, name, saved, "user-alice", items);

    /// <summary>
    /// Bypasses LooksStore.Save: photo_path is filled in but no picture is uploaded. The saved time
    /// serves as both created_at and updated_at and decides where the card stands, and one colour
    /// fills all three colour fields. With no items given, the look has an empty list.
    /// </summary>
    private string WriteLook(string id, string name, DateTime saved, string avatarId, params (string EquipId, string Colour)[] items)
    {
        var db = Cloud.App("user-alice").Firestore;
        Result(db.Document("looks/" + id).SetAsync(new Dictionary<string, object?>
        {
            ["created_by"] = db.Document("users/user-alice"),
            ["avatar_id"] = avatarId,
            ["name"] = name,
            ["equips"] = items.Select(i => (object?)new Dictionary<string, object?>
            {
                ["equip_ref"] = db.Document("equips/" + i.EquipId),
                ["color_top"] = i.Colour,
                ["color_mid"] = i.Colour,
                ["color_bottom"] = i.Colour,
            }).ToList(),
            ["photo_path"] = LooksRecord.PicturePath(id),
            ["created_at"] = saved,
            ["updated_at"] = saved,
        }));
        return id;
    }

    /// <summary>The names of the stored objects under the prefix, as the operator sees them.</summary>
    private List<string> StoredObjects(string prefix)
    {
        var seed = JsonDocument.Parse(File.ReadAllText(Path.Combine(Cloud.Pack.Folder, "seed.json"))).RootElement;
        using var http = new HttpClient { BaseAddress = new Uri(Cloud.Server.BaseUrl) };
        // The prefix is escaped because it holds a slash: "looks/" is sent as "looks%2F".
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/v0/b/{Cloud.Server.Bucket}/o?prefix={Uri.EscapeDataString(prefix)}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", seed.GetProperty("adminToken").GetString());
        var reply = Result(http.SendAsync(request));
        var body = JsonDocument.Parse(Result(reply.Content.ReadAsStringAsync())).RootElement;
        // Sorted so that listings taken before and after an action can be compared directly.
        // GetProperty throws if the reply has no "items", so an error reply cannot pass for an
        // empty listing.
        return body.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("name").GetString()!).Order().ToList();
    }
}
