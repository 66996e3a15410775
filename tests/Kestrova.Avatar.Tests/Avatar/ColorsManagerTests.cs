/*
 * Tests how ColorsManager parses colour texts, records choices and defaults, and tints the slots
 * of the avatar. A tint is queued on MainThreadController and reaches the slots at the next
 * EngineRuntime.Step, so tests step before reading slot colours and use PendingCount to see that
 * nothing was queued. The order of precedence is a choice first, then the palette default, with
 * white for items that may not be recoloured. The manager is a shared instance, while the stage is
 * built anew for each test.
 */
using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

[Collection(DemoPackCollection.Name)]
public class ColorsManagerTests : EngineTest
{
    private static readonly EquipSelectedColorRecord Absent = new(null, null, null);
    /// <summary>
    /// The parsed form of the text 8040C0, which the tests use as a choice and as a colour painted
    /// beforehand.
    /// </summary>
    private static readonly Color Violet = Color.FromBytes(0x80, 0x40, 0xC0);

    private readonly DemoPackFixture pack;
    private readonly AvatarStage stage;
    private readonly ColorsManager colors;

    public ColorsManagerTests(DemoPackFixture pack)
    {
        this.pack = pack;
        stage = AvatarStage.Create(pack);
        colors = ColorsManager.GetInstance();
    }

    /// <summary>
    /// Writes the item straight into the selection without equipping it, because the tinting tests
    /// only need the selection record and the slots of the type.
    /// </summary>
    private EquipAssetItemModel Select(EquipType type, bool canCustomColor, EquipSelectedColorRecord selected = default)
    {
        var item = new EquipAssetItemModel
        {
            EquipType = type,
            ItemCode = pack.FullItem(type).name,
            Record = new EquipsRecord { CanCustomColor = canCustomColor },
            SelectedColor = selected,
            EquipAsset = pack.FullItem(type),
        };
        stage.Equips.selectedEquipsDict[type] = item;
        return item;
    }

    /// <summary>
    /// Sets the slot colours directly, bypassing the manager, so a test can tell a slot that was
    /// tinted from one left alone.
    /// </summary>
    private void Paint(EquipType type, Color color)
    {
        foreach (var slot in pack.Hook(type).slotsToColor) stage.Slot(slot).Color = color;
    }

    private IEnumerable<Color> ColoursOf(EquipType type) => pack.Hook(type).slotsToColor.Select(s => stage.Slot(s).Color);

    /// <summary>
    /// Short codes double their digits: 0F08 reads as 00FF0088, and 0x88 is 136 of 255, or 0.5333.
    /// Null means white, but an empty, malformed or #-prefixed text gives four zeros, which is
    /// transparent black.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    [InlineData("FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("f00", 1f, 0f, 0f, 1f)]
    [InlineData("0F08", 0f, 1f, 0f, 0.5333f)]
    [InlineData("336699CC", 0.2f, 0.4f, 0.6f, 0.8f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("not a colour", 0f, 0f, 0f, 0f)]
    [InlineData("#FF0000", 0f, 0f, 0f, 0f)]
    public void Colour_texts_parse_as_html_codes_and_absent_ones_as_white(string? code, float r, float g, float b, float a)
    {
        var bottom = colors.Parse3Color(new EquipSelectedColorRecord("FFFFFF", null, code)).Bottom;
        Assert.Equal((r, g, b, a), (MathF.Round(bottom.R, 4), MathF.Round(bottom.G, 4), MathF.Round(bottom.B, 4), MathF.Round(bottom.A, 4)));
    }

    [Fact]
    public void The_three_texts_are_parsed_each_on_its_own()
    {
        // The null middle becomes white without affecting its neighbours, so the result is black,
        // white and green.
        var tmb = colors.Parse3Color(new EquipSelectedColorRecord("000000", null, "00FF00"));
        Assert.Equal(new ColorsManager.ColorTMB(Color.Black, Color.White, Color.Green), tmb);
    }

    [Fact]
    public void A_palette_entry_becomes_its_three_render_codes()
    {
        // The UI code 111111 is there to show that only render codes are carried over. A null
        // entry gives a record with three null texts.
        var entry = new EquipsColorRecord { UICodeBot = "111111", RenderCodeTop = "AA0000", RenderCodeMid = "00AA00", RenderCodeBot = "0000AA" };
        Assert.Equal(new EquipSelectedColorRecord("AA0000", "00AA00", "0000AA"), colors.ParseEquipsColorRecord2EquipSelectedColorRecord(entry));
        Assert.Equal(Absent, colors.ParseEquipsColorRecord2EquipSelectedColorRecord(null));
    }

    [Fact]
    public void A_choice_is_recorded_on_the_selected_item_and_tints_its_colour_slots_with_the_bottom_colour()
    {
        var hair = Select(EquipType.Hair, canCustomColor: true);
        var choice = new EquipSelectedColorRecord("FFFFFF", "AAAAAA", "8040C0");

        colors.ColorSelected(choice, EquipType.Hair);
        // The record is stored by the call itself, but the slots change only when this frame runs
        // the queued tint.
        EngineRuntime.Step();

        Assert.Equal(choice, colors.selectedColorsDict[EquipType.Hair]);
        Assert.Equal(choice, hair.SelectedColor);
        Assert.All(ColoursOf(EquipType.Hair), c => Assert.Equal(Violet, c));
    }

    [Fact]
    public void A_choice_with_every_text_absent_tints_white()
    {
        Select(EquipType.Hair, canCustomColor: true);
        // The slots start violet so that white afterwards proves a tint took place, as white could
        // otherwise be just their initial colour.
        Paint(EquipType.Hair, Violet);

        colors.ColorSelected(Absent, EquipType.Hair);
        EngineRuntime.Step();

        Assert.All(ColoursOf(EquipType.Hair), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void An_item_that_may_not_be_recoloured_shows_white_and_keeps_its_own_colours()
    {
        // A hair choice is stored first, so the later update has a colour it could wrongly apply.
        // The item forbids custom colours, so the slots turn white and its own record is not
        // overwritten.
        colors.ColorSelected(new EquipSelectedColorRecord(null, null, "8040C0"), EquipType.Hair);
        EngineRuntime.Step();
        var own = new EquipSelectedColorRecord("010101", "020202", "030303");
        var hair = Select(EquipType.Hair, canCustomColor: false, own);

        colors.UpdateAllColor();
        EngineRuntime.Step();

        Assert.All(ColoursOf(EquipType.Hair), c => Assert.Equal(Color.White, c));
        Assert.Equal(own, hair.SelectedColor);
    }

    /// <summary>
    /// The four texts reach the same value by different ways: eight zeros and the short form 0000
    /// parse to zero alpha, while the empty text and xyz fail to parse.
    /// </summary>
    [Theory]
    [InlineData("00000000")]
    [InlineData("0000")]
    [InlineData("")]
    [InlineData("xyz")]
    public void A_colour_that_comes_out_transparent_black_is_never_applied(string code)
    {
        Select(EquipType.Hair, canCustomColor: true);
        Paint(EquipType.Hair, Violet);

        colors.ColorSelected(new EquipSelectedColorRecord(null, null, code), EquipType.Hair);

        // Checked before the step, since a frame would drain the queue. Zero shows that the tint
        // was dropped before queuing.
        Assert.Equal(0, MainThreadController.PendingCount);
        EngineRuntime.Step();
        Assert.All(ColoursOf(EquipType.Hair), c => Assert.Equal(Violet, c));
    }

    [Fact]
    public void A_choice_wins_over_its_palette_default_and_clearing_it_brings_the_default_back()
    {
        // No eyes item is selected in this test, so the default and the choice must work from the
        // slots of the type alone. The slots go from blue to red and back to blue.
        colors.defaultColorsDict[EquipType.Eyes] = new EquipSelectedColorRecord(null, null, "0000FF");
        colors.UpdateAllColor();
        EngineRuntime.Step();
        Assert.All(ColoursOf(EquipType.Eyes), c => Assert.Equal(Color.Blue, c));

        colors.ColorSelected(new EquipSelectedColorRecord(null, null, "FF0000"), EquipType.Eyes);
        EngineRuntime.Step();
        Assert.All(ColoursOf(EquipType.Eyes), c => Assert.Equal(Color.Red, c));

        colors.ColorCleanByEquipType(EquipType.Eyes);
        EngineRuntime.Step();
        Assert.All(ColoursOf(EquipType.Eyes), c => Assert.Equal(Color.Blue, c));
    }

    [Fact]
    public void Forgetting_a_type_without_a_choice_does_not_re_tint()
    {
        // The eyes default gives a full update something to queue, so a pending count of zero
        // means that no update was started.
        colors.defaultColorsDict[EquipType.Eyes] = new EquipSelectedColorRecord(null, null, "0000FF");

        colors.ColorCleanByEquipType(EquipType.Hair);

        Assert.Equal(0, MainThreadController.PendingCount);
    }

    [Fact]
    public void The_forms_without_a_type_use_the_open_tab()
    {
        // The open tab is the manager's curEquipType, and the call below passes no type. The unset
        // top and middle render codes stay null in the stored record.
        stage.Equips.curEquipType = EquipType.Moustache;
        colors.ColorSelected(new EquipsColorRecord { RenderCodeBot = "8040C0" });
        EngineRuntime.Step();

        Assert.Equal(new EquipSelectedColorRecord(null, null, "8040C0"), colors.selectedColorsDict[EquipType.Moustache]);
        Assert.All(ColoursOf(EquipType.Moustache), c => Assert.Equal(Violet, c));
    }

    [Fact]
    public void Clean_forgets_palettes_choices_and_defaults()
    {
        colors.EquipsColorRecords.Add(new EquipsColorRecord());
        colors.defaultColorsDict[EquipType.Eyes] = Absent;
        colors.selectedColorsDict[EquipType.Hair] = Absent;

        colors.Clean();

        Assert.Empty(colors.EquipsColorRecords);
        Assert.Empty(colors.defaultColorsDict);
        Assert.Empty(colors.selectedColorsDict);
    }
}
