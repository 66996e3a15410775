/*
 * Checks the outfit history by comparing text snapshots: View flattens the drawn slots, the held
 * items, colours, button marks and buy list into one string, and an undo or redo is right when the
 * string it leads to equals the one taken earlier. The constructor opens the outfit and builds the
 * grids for each test; edits then go through Edit, which opens a history scope around Apply, and
 * Settle runs frames before anything is read. Where a result cannot be written down beforehand, as
 * with random outfits, AssertConsistent compares the selection with the slots and the buttons
 * instead.
 */
using System.Globalization;
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Equips;

/// <summary>Undo, redo, compare and randomise over Nova's outfit, judged by what the avatar draws and what the outfit holds.</summary>
public class OutfitHistoryTests : EquipsTest
{
    private readonly OutfitHistory history;

    /// <summary>
    /// The base constructor has to run first, since it builds the stage and the equips manager used
    /// here. Opening the outfit must leave no undo step behind, because the tests below count steps
    /// from zero.
    /// </summary>
    public OutfitHistoryTests(EquipsCloudFixture cloud) : base(cloud)
    {
        history = new SceneObject("OutfitHistory").AddComponent<OutfitHistory>();
        Prepare("soul-alice-nova", isTwin: false);
        Open();
        // Grid waits until its buttons exist. Without these grids View would have no outlines to
        // list and AssertConsistent no buttons to compare.
        foreach (var type in new[] { EquipType.Hair, EquipType.Glasses, EquipType.Suit, EquipType.Skirt, EquipType.Trousers, EquipType.Tshirt, EquipType.Face })
            Grid(type);
        Settle();
    }

    /// <summary>
    /// Each name is both a theory case and a key of the switch in Apply, so a name added here
    /// without a case there throws.
    /// </summary>
    private static readonly string[] EditNames =
        ["hair on", "glasses off", "suit on", "suit swap", "skirt over trousers", "hair colour", "skin colour with face"];

    public static TheoryData<string> Edits => new(EditNames);

    /// <summary>
    /// Takes one edit back and forth: the view before it must return on undo, and the view after it
    /// on redo.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_undo_brings_back_exactly_what_was_drawn_and_held_and_a_redo_the_edit(string edit)
    {
        // A swap needs a suit already worn, so the first one goes on as an edit of its own. It is
        // done before the view and the count are taken, which leaves exactly one further step to
        // measure.
        if (edit == "suit swap") Edit(() => Press(Suits()[0]));
        var before = View();
        var undos = history.UndoCount;

        Edit(() => Apply(edit));
        var after = View();
        // An edit that changed nothing would let the undo and redo comparisons pass without
        // proving anything.
        Assert.NotEqual(before, after);
        Assert.Equal(undos + 1, history.UndoCount);

        Assert.True(history.Undo());
        Settle();
        Assert.Equal(before, View());
        Assert.True(history.Redo());
        Settle();
        Assert.Equal(after, View());
    }

    /// <summary>
    /// Three edits allow three undos; the fourth returns false and leaves the opened outfit in
    /// place.
    /// </summary>
    [Fact]
    public void Undo_stops_at_the_opened_outfit_and_a_save_forgets_every_step()
    {
        var opened = View();
        Edit(() => Apply("hair on"));
        Edit(() => Apply("glasses off"));
        Edit(() => Apply("suit on"));

        Assert.True(history.Undo());
        Assert.True(history.Undo());
        Assert.True(history.Undo());
        Assert.False(history.Undo());
        Settle();
        Assert.Equal(opened, View());

        // Two redos out of three leave two steps to undo and one to redo, so the event has
        // something to clear on both sides.
        Assert.True(history.Redo());
        Assert.True(history.Redo());
        EventBus.Send(new PurchaseSucceedEvent());
        Settle();
        Assert.Equal((0, 0), (history.UndoCount, history.RedoCount));
        Assert.False(history.CanCompare);
    }

    /// <summary>
    /// Undoing the hair brings the count from 1 to 0, and the glasses edit brings it back to 1
    /// while the hair step can no longer be redone.
    /// </summary>
    [Fact]
    public void A_new_edit_after_an_undo_drops_the_redo_steps()
    {
        Edit(() => Apply("hair on"));
        Assert.True(history.Undo());
        Edit(() => Apply("glasses off"));
        Assert.False(history.Redo());
        Assert.Equal(1, history.UndoCount);
    }

    /// <summary>
    /// Comparing is refused while nothing has been edited. During a compare undo is unavailable,
    /// and ending it restores the edited view with both steps still counted.
    /// </summary>
    [Fact]
    public void Compare_shows_the_opened_outfit_while_held_and_the_edit_after()
    {
        var opened = View();
        Assert.False(history.BeginCompare());
        Edit(() => Apply("suit on"));
        Edit(() => Apply("hair colour"));
        var edited = View();

        Assert.True(history.BeginCompare());
        Settle();
        Assert.Equal(opened, View());
        Assert.False(history.CanUndo);
        history.EndCompare();
        Settle();
        Assert.Equal(edited, View());
        Assert.Equal(2, history.UndoCount);
    }

    /// <summary>
    /// The fixed seed repeats the same twelve outfits on each run. Every round ends on the redone
    /// outfit, so the next one starts from there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Randomise_obeys_the_rules_and_the_owned_filter_and_is_one_step(bool ownedOnly)
    {
        Equips.IsShowOwnedOnly = ownedOnly;
        var random = new Random(7);
        for (int i = 0; i < 12; i++)
        {
            var before = View();
            Run(OutfitRandomizer.Randomize(random));
            Settle();
            AssertConsistent($"randomise {i}");
            if (ownedOnly) Assert.All(Equips.selectedEquipsDict.Values, item => Assert.True(item.IsOwned, $"{item.ItemCode} is not owned"));
            var after = View();
            // A draw may land on the outfit already worn; there is then no change for an undo to
            // take back, so the round ends here.
            if (before == after) continue;
            Assert.True(history.Undo());
            Settle();
            Assert.Equal(before, View());
            Assert.True(history.Redo());
            Settle();
            Assert.Equal(after, View());
        }
    }

    /// <summary>
    /// Dresses ten times and compares the held items and chosen colours with the codes listed here.
    /// Items with a single expected code are checked by equality, the eyes by membership in a set.
    /// </summary>
    [Fact]
    public void Randomise_dresses_from_the_random_default_table_with_its_colours()
    {
        var palettes = Store.EquipsColorsSetting!.Extra![EquipsColorsSettingRecord.DocumentName].SelectMany(p => p.ColorSettings!).ToList();
        // Single throws when a colour code is missing from the palettes or appears twice, so a bad
        // table fails here and not in a later comparison.
        EquipSelectedColorRecord ColourOf(string code) =>
            ColorsManager.GetInstance().ParseEquipsColorRecord2EquipSelectedColorRecord(palettes.Single(c => c.ColorCode == code));
        var fixedItems = new Dictionary<EquipType, string>
        {
            [EquipType.Hair] = "HRp230201035", [EquipType.Face] = "FSn230130002", [EquipType.Eyebrow] = "EBn230130010",
            [EquipType.Nose] = "NSn230130002", [EquipType.Mouth] = "MTn230130011", [EquipType.Tshirt] = "TSn230130024",
            [EquipType.Trousers] = "TRn230201008", [EquipType.Shoes] = "SEn230202005",
        };
        var colourCodes = new Dictionary<EquipType, string[]>
        {
            [EquipType.Hair] = ["HR001", "HR006", "HR019", "HR025"], [EquipType.Eyebrow] = ["EB006", "EB022", "EB045", "EB057"],
            [EquipType.Eyes] = ["EY008", "EY025", "EY057", "EY069"], [EquipType.Mouth] = ["MT019"],
            [EquipType.Skin] = ["SK001", "SK006", "SK010", "SK014"], [EquipType.Face] = ["SK001", "SK006", "SK010", "SK014"],
        };
        var eyes = new HashSet<string>();
        var random = new Random(11);
        for (int i = 0; i < 10; i++)
        {
            Run(OutfitRandomizer.Randomize(random));
            Settle();
            var selection = Equips.selectedEquipsDict;
            // Types covered by a piece of the worn suit. With no suit, or a suit without an asset,
            // the set is empty and nothing is skipped on its account.
            var underSuit = (selection.GetValueOrDefault(EquipType.Suit)?.EquipAsset?.SuitEquipAssets ?? []).Select(p => p.equipType).ToHashSet();
            foreach (var (type, code) in fixedItems)
            {
                // A suit's piece stands in for its type, and trousers only when the dice chose them over a skirt.
                if (underSuit.Contains(type) || (type == EquipType.Trousers && !selection.ContainsKey(type))) continue;
                Assert.Equal(code, selection[type].ItemCode);
            }
            eyes.Add(selection[EquipType.Eyes].ItemCode!);
            foreach (var (type, codes) in colourCodes)
            {
                // The colour is checked even when no item of the type is held; a worn item must
                // carry that same colour as well.
                var chosen = ColorsManager.GetInstance().selectedColorsDict[type];
                Assert.Contains(chosen, codes.Select(ColourOf));
                if (selection.TryGetValue(type, out var worn)) Assert.Equal(chosen, worn.SelectedColor);
            }
            AssertConsistent($"randomise {i}");
        }
        // The eyes gathered over the ten rounds must all come from these four codes, and at least
        // two different ones must have turned up.
        Assert.Subset(new HashSet<string> { "EYn230130002", "EYn230206011", "EYn230206012", "EYn230206014" }, eyes);
        Assert.True(eyes.Count > 1, "the eyes never changed");
    }

    /// <summary>
    /// Walks 250 seeded steps next to a model of the history: done holds the view to expect from
    /// each undo, undone the view to expect from each redo. For an edit from view A to B, done gets
    /// A; the undo pops A and pushes B on undone; the redo pops B and pushes A back.
    /// </summary>
    [Fact]
    public void Many_random_edits_undos_and_redos_never_draw_a_conflict_or_part_the_outfit_from_the_drawing()
    {
        var random = new Random(20261225);
        var undone = new Stack<string>();
        var done = new Stack<string>();
        // Apply treats a swap and a suit going on alike, so keeping both names would only make
        // suits come up twice as often.
        var kinds = EditNames.Where(e => e != "suit swap").ToArray();
        for (int step = 0; step < 250; step++)
        {
            var roll = random.Next(10);
            var now = View();
            // Rolls 0 and 1 undo and roll 2 redoes. With nothing to undo, 0 and 1 fall through to
            // the redo, and with neither possible the step becomes an edit. Roll 3 randomises, and
            // 4 to 9 pick a named edit.
            if (roll < 2 && done.Count > 0)
            {
                Assert.True(history.Undo());
                Settle();
                Assert.Equal(done.Pop(), View());
                undone.Push(now);
            }
            else if (roll < 3 && undone.Count > 0)
            {
                Assert.True(history.Redo());
                Settle();
                Assert.Equal(undone.Pop(), View());
                done.Push(now);
            }
            else
            {
                var edit = roll == 3 ? "random" : kinds[random.Next(kinds.Length)];
                var undos = history.UndoCount;
                // A randomise is an edit of its own; wrapped in another it would leave two steps.
                if (edit == "random")
                {
                    Run(OutfitRandomizer.Randomize(random));
                    Settle();
                }
                else
                {
                    Edit(() => Apply(edit, random));
                }
                // The model moves only when the history gained a step, so an edit that recorded
                // nothing leaves both stacks as they were. A recorded one empties undone, just as
                // the history drops its redo steps.
                if (history.UndoCount > undos)
                {
                    done.Push(now);
                    undone.Clear();
                }
            }
            AssertConsistent($"step {step}");
        }
    }

    /// <summary>
    /// Without a generator each call starts a new one with seed 1, so the same candidates give the
    /// same pick, and suits take the first unworn one by code.
    /// </summary>
    private void Apply(string edit, Random? random = null)
    {
        var pick = random ?? new Random(1);
        switch (edit)
        {
            case "hair on":
                Press(Pick(EquipType.Hair, pick, worn: false));
                break;
            case "glasses off":
                // Despite its name this toggles: with no glasses on it puts a pair on, so the edit
                // has something to change in any outfit.
                if (Equips.selectedEquipsDict.ContainsKey(EquipType.Glasses)) Press(Worn(EquipType.Glasses));
                else Press(Pick(EquipType.Glasses, pick, worn: false));
                break;
            case "suit on":
            case "suit swap":
                var suits = Suits().Where(s => !s.IsEquipped).ToList();
                Press(suits[random == null ? 0 : pick.Next(suits.Count)]);
                break;
            case "skirt over trousers":
                // Picks whichever of the two is not held, so repeated calls alternate between
                // skirt and trousers and run into their conflict each time.
                Press(Pick(Equips.selectedEquipsDict.ContainsKey(EquipType.Skirt) ? EquipType.Trousers : EquipType.Skirt, pick, worn: false));
                break;
            case "hair colour":
                Colour(EquipType.Hair, pick);
                break;
            case "skin colour with face":
                // Two colour changes inside one Edit scope must count as a single step. The
                // generator moves on between them, so skin and face are drawn separately.
                Colour(EquipType.Skin, pick);
                Colour(EquipType.Face, pick);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(edit), edit, "no such edit");
        }
    }

    /// <summary>As the palette does: the colour goes to the slots and to the worn item.</summary>
    private void Colour(EquipType type, Random pick)
    {
        // The upper bound is exclusive, giving 0 to FFFFFF, and X6 pads to six digits: 255 becomes
        // 0000FF.
        var code = pick.Next(0x1000000).ToString("X6", CultureInfo.InvariantCulture);
        var record = new EquipsColorRecord { RenderCodeTop = code, RenderCodeMid = code, RenderCodeBot = code };
        var colours = ColorsManager.GetInstance();
        colours.ColorSelected(record, type);
        Equips.ChangeSelectedEquipColor(colours.ParseEquipsColorRecord2EquipSelectedColorRecord(record), type);
    }

    /// <summary>
    /// The scope closes before the frames run, and everything done inside it forms one step. The
    /// not-saved flag is raised within the scope and is part of View, so an undo has to bring back
    /// its earlier value too.
    /// </summary>
    private void Edit(Action edit)
    {
        using (OutfitHistory.BeginEdit())
        {
            Equips.IsNotSaved = true;
            edit();
        }
        Settle();
    }

    /// <summary>
    /// Ordinal order by code makes the first suit the same one whatever the order of the manager's
    /// list or the culture.
    /// </summary>
    private List<EquipItemModel> Suits() => Equips.equipAssetsByEquipType[EquipType.Suit].OrderBy(i => i.ItemCode, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Throws when no item of the type matches, since the index 0 then lies outside the empty list.
    /// </summary>
    private EquipItemModel Pick(EquipType type, Random pick, bool worn)
    {
        var items = Equips.equipAssetsByEquipType[type].Where(i => i.IsEquipped == worn).ToList();
        return items[pick.Next(items.Count)];
    }

    /// <summary>
    /// Needs a worn item of the type, or First throws; the caller checks the selection beforehand.
    /// </summary>
    private EquipItemModel Worn(EquipType type) => Equips.equipAssetsByEquipType[type].First(i => i.IsEquipped);

    private static void Settle() => EngineRuntime.RunFrames(2);

    /// <summary>Every slot's picture and tint, the outfit with its colours, the buttons' flags and outlines, the buy list and the not-saved flag.</summary>
    private string View()
    {
        var skeleton = Stage.Skeleton.Skeleton!;
        var slots = skeleton.Slots.Select(s => $"{s.Data.Name}={Stage.Shows(s.Data.Name)}@{s.Color}");
        // The dictionaries are sorted by type because an undo may refill them in another order,
        // which must not count as a difference. Slots, grids and the buy list keep their own
        // order, so a change of order there does show.
        var outfit = Equips.selectedEquipsDict.OrderBy(kv => kv.Key)
            .Select(kv => $"{kv.Key}:{kv.Value.ItemCode}/{kv.Value.SelectedColor}/{kv.Value.IsEquipped}/{kv.Value.IsColorChanged}");
        var colours = ColorsManager.GetInstance().selectedColorsDict.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}:{kv.Value}");
        var flags = Equips.equipAssetsByEquipType.OrderBy(kv => kv.Key)
            .Select(kv => $"{kv.Key}:{string.Join(",", kv.Value.Where(i => i.IsEquipped).Select(i => i.ItemCode))}");
        var outlines = Equips.equipAssetLoaders.Select(l =>
            $"{l.Name}:{string.Join(",", l.Buttons.Where(b => b.Outline!.Enabled).Select(b => b.EquipItem!.ItemCode))}");
        var buy = Equips.GetEquipsTobuy().Select(i => i.ItemCode);
        // One entry per line, so a failed comparison points at the slot, item or flag that
        // differs.
        return string.Join("\n", [.. slots, .. outfit, .. colours, .. flags, .. outlines,
            "buy:" + string.Join(",", buy), "stars:" + Equips.TotalBuyEquipsStars, "unsaved:" + Equips.IsNotSaved]);
    }

    /// <summary>
    /// Holds for any outfit, whichever edits led to it: skirt and trousers exclude each other, what
    /// is held is drawn, and buttons are outlined exactly for held items.
    /// </summary>
    private void AssertConsistent(string when)
    {
        var selection = Equips.selectedEquipsDict;
        Assert.False(selection.ContainsKey(EquipType.Skirt) && selection.ContainsKey(EquipType.Trousers), $"{when}: skirt and trousers both held");
        // Checked apart from the selection, because a suit's piece can draw a type that is not
        // held itself.
        Assert.False(Bare(EquipType.Skirt) is false && Bare(EquipType.Trousers) is false,
            $"{when}: skirt and trousers both drawn: {Drawn(EquipType.Skirt)} / {Drawn(EquipType.Trousers)} / {string.Join(",", selection.Keys)}");
        // A mandatory type stays held under the worn suit's piece (it cannot be taken off); the piece is drawn there.
        var underSuit = (selection.GetValueOrDefault(EquipType.Suit)?.EquipAsset?.SuitEquipAssets ?? [])
            .Select(p => p.equipType).ToHashSet();
        foreach (var (type, item) in selection)
        {
            if (underSuit.Contains(type)) continue;
            // A suit is judged by its pieces, each in the slots of the piece's own type. Types
            // without slots have nothing to draw and are passed over.
            if (type == EquipType.Suit)
                Assert.All(item.EquipAsset!.SuitEquipAssets, p => Assert.True(Draws(p.name, p.equipType), $"{when}: suit piece {p.name} not drawn"));
            else if (Pack.Hook(type).slotsToEquip.Count > 0)
                Assert.True(Draws(item.ItemCode, type), $"{when}: {item.ItemCode} held but not drawn: {Drawn(type)} / {string.Join(",", selection.Keys)}");
        }
        // Compares by item code, so if an item has buttons in several grids, all of them must
        // agree.
        foreach (var grid in Equips.equipAssetLoaders)
            foreach (var button in grid.Buttons)
                Assert.Equal(selection.TryGetValue(button.EquipItem!.EquipType, out var worn) && worn.ItemCode == button.EquipItem.ItemCode,
                    button.Outline!.Enabled);
    }

    private string Drawn(EquipType type) => string.Join(",", Pack.Hook(type).slotsToEquip.Select(slot => slot + "=" + Stage.Shows(slot)));

    /// <summary>
    /// One slot showing a picture under images/ is enough to make the type not bare. Any other
    /// picture name counts as bare here, unlike in IsBare, and so does a type with no slots.
    /// </summary>
    private bool Bare(EquipType type) => Pack.Hook(type)
        .slotsToEquip.All(slot => Stage.Shows(slot) is not { } shown || shown == Pack.Empty.Texture.Name
        || !shown.StartsWith("images/", StringComparison.Ordinal));
}
