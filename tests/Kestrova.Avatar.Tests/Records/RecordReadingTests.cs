/*
 * Feeds hand-built field maps through the document mapper and checks the records that come out.
 * Most tests start from a complete hair document or a minimal map, change a field or two and read
 * it, which shows where a bad value falls back to a default and where it makes the whole document
 * unreadable. The difference lies in the field: some have a conversion that tolerates nulls or odd
 * kinds, while plain ones throw.
 */
using Kestrova.Cloud.Documents;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Records;

/// <summary>Stored maps as the document client decodes them, read into the module's records.</summary>
public class RecordReadingTests
{
    private static readonly FirestoreMapper Mapper = new();
    private static readonly DateTime Noon = new(2023, 1, 30, 12, 0, 0, DateTimeKind.Utc);

    private static T Read<T>(Dictionary<string, object?> stored) => (T)Mapper.FromRaw(stored, typeof(T))!;

    /// <summary>
    /// Builds a new map on each call, because the tests overwrite entries in it. Whole numbers are
    /// longs, as the mapper gets them, and the serie fields are left out so that a test can add
    /// them.
    /// </summary>
    private static Dictionary<string, object?> HairDocument() => new()
    {
        ["item_code"] = "HRp230201035",
        ["type"] = "Hair",
        ["rarity"] = 2L,
        ["current_price"] = 30L,
        ["original_price"] = 50L,
        ["skin_type"] = "nude",
        ["is_default"] = false,
        ["routine_superscript_id"] = "TGr001",
        ["routine_started_at"] = Noon,
        ["routine_ended_at"] = Noon.AddDays(7),
        ["equips_property"] = new Dictionary<string, object?> { ["heel_height"] = 3L, ["hair_default_color_code"] = "HR001" },
    };

    [Fact]
    public void Equip_document_reads_under_its_stored_names()
    {
        var record = Read<EquipsRecord>(HairDocument());

        Assert.Equal("HRp230201035", record.ItemCode);
        Assert.Equal(EquipType.Hair, record.Type);
        Assert.Equal(2, record.Rarity);
        Assert.Equal(30, record.CurrentPrice);
        Assert.Equal("TGr001", record.RoutineSuperscriptId);
        Assert.Equal(Noon.AddDays(7), record.RoutineEndedAt);
        Assert.Equal(3, record.EquipsProperty!.HeelHeight);
        Assert.Equal("HR001", record.EquipsProperty.HairDefaultColorCode);
    }

    /// <summary>
    /// Null and empty text differ: "" goes through the conversion and gives UnSupport, while null
    /// gives Skin, the same value as an absent field.
    /// </summary>
    [Theory]
    [InlineData("Hair", EquipType.Hair)]
    [InlineData("2", EquipType.Hair)]
    [InlineData("hair", EquipType.UnSupport)]
    [InlineData("", EquipType.UnSupport)]
    [InlineData(null, EquipType.Skin)]
    public void Equip_type_reads_through_the_enumerations_own_conversion(string? stored, EquipType expected)
    {
        var document = HairDocument();
        document["type"] = stored;

        Assert.Equal(expected, Read<EquipsRecord>(document).Type);
    }

    /// <summary>
    /// Only the code is stored, so the rest shows the record's own initial values: Skin for the
    /// type, MinValue for dates, null for text and nested maps, 0 for prices.
    /// </summary>
    [Fact]
    public void Absent_fields_keep_their_initial_values()
    {
        var record = Read<EquipsRecord>(new Dictionary<string, object?> { ["item_code"] = "SEn230202005" });

        Assert.Equal(EquipType.Skin, record.Type);
        Assert.Null(record.RoutineSuperscriptId);
        Assert.Equal(DateTime.MinValue, record.SerieStartedAt);
        Assert.Null(record.EquipsProperty);
        Assert.Equal(0, record.CurrentPrice);
    }

    /// <summary>
    /// These two fields accept null, unlike is_default, current_price and created_at, for which a
    /// null makes the document unreadable.
    /// </summary>
    [Fact]
    public void Stored_nulls_in_converted_fields_give_empty_values()
    {
        var document = HairDocument();
        document["routine_superscript_id"] = null;
        document["routine_started_at"] = null;

        var record = Read<EquipsRecord>(document);

        Assert.Null(record.RoutineSuperscriptId);
        Assert.Equal(DateTime.MinValue, record.RoutineStartedAt);
    }

    /// <summary>
    /// A number or a boolean is not turned into text for an id field, and a null is not turned into
    /// false or 0 for a plain value field. The error must name the stored field, so that the bad
    /// entry can be found.
    /// </summary>
    [Theory]
    [InlineData("routine_superscript_id", 12L)]
    [InlineData("serie_superscript_id", true)]
    [InlineData("is_default", null)]
    [InlineData("current_price", null)]
    [InlineData("created_at", null)]
    public void Documents_with_a_wrong_kind_or_a_plain_null_are_unreadable(string field, object? stored)
    {
        var document = HairDocument();
        document[field] = stored;

        var error = Assert.Throws<FirestoreConversionException>(() => Read<EquipsRecord>(document));
        Assert.Equal(field, error.FieldPath);
    }

    /// <summary>
    /// The bounds may be stored as printed text, so the "Timestamp: " prefix has to be dropped; the
    /// second row adds a fraction of a second and a trailing space. Both must give noon UTC, though
    /// DateTime equality compares ticks only and does not look at Kind.
    /// </summary>
    [Theory]
    [InlineData("routine_started_at", "Timestamp: 2023-01-30T12:00:00Z")]
    [InlineData("serie_ended_at", "Timestamp: 2023-01-30T12:00:00.000Z ")]
    public void Window_bounds_stored_as_printed_timestamps_read_as_their_instant(string field, string stored)
    {
        var document = HairDocument();
        document[field] = stored;

        var record = Read<EquipsRecord>(document);

        Assert.Equal(Noon, field == "routine_started_at" ? record.RoutineStartedAt : record.SerieEndedAt);
    }

    /// <summary>
    /// Text that is no date and a number both become MinValue instead of throwing. An end at
    /// MinValue lies before any real time, so the window is closed while the item itself still
    /// loads, as the code check shows.
    /// </summary>
    [Fact]
    public void Unreadable_window_bounds_close_the_window_without_losing_the_entry()
    {
        var document = HairDocument();
        document["serie_started_at"] = "next week";
        document["serie_ended_at"] = 5L;

        var record = Read<EquipsRecord>(document);

        Assert.Equal(DateTime.MinValue, record.SerieStartedAt);
        Assert.Equal(DateTime.MinValue, record.SerieEndedAt);
        Assert.Equal("HRp230201035", record.ItemCode);
    }

    /// <summary>
    /// The flags are looser than is_default on an equip document: null reads as false instead of
    /// throwing, and the number 1 reads as true.
    /// </summary>
    public static TheoryData<object?, bool> AvatarCreatedValues => new()
    {
        { true, true },
        { false, false },
        { null, false },
        { 1L, true },
    };

    [Theory]
    [MemberData(nameof(AvatarCreatedValues))]
    public void User_avatar_flags_read_null_as_false(object? stored, bool expected)
    {
        var record = Read<UsersRecord>(new Dictionary<string, object?>
        {
            ["is_avatar_created"] = stored,
            ["is_avatar_photo_uploaded"] = stored,
        });

        Assert.Equal(expected, record.IsAvatarCreated);
        Assert.Equal(expected, record.IsAvatarPhotoUploaded);
    }

    /// <summary>
    /// The same false as for a stored null, reached here because the fields are absent and the
    /// initial values stay.
    /// </summary>
    [Fact]
    public void User_without_avatar_fields_has_no_avatar()
    {
        var record = Read<UsersRecord>(new Dictionary<string, object?> { ["display_name"] = "Mira", ["stars"] = 120L });

        Assert.False(record.IsAvatarCreated);
        Assert.False(record.IsAvatarPhotoUploaded);
        Assert.Null(record.AvatarPhotoPath);
        Assert.Equal(120, record.Stars);
    }

    [Fact]
    public void Selected_colour_with_only_a_top_colour_leaves_the_others_without_text()
    {
        var record = Read<EquipsCollectionRecord>(new Dictionary<string, object?>
        {
            ["equip_id"] = "eq-1",
            ["equipped_by_id"] = "",
            ["equip_selected_color"] = new Dictionary<string, object?> { ["color_top"] = "HR001" },
        });

        // One comparison covers all three colours, so a missing colour that came back as ""
        // instead of null would fail. The empty equipped_by_id below stays empty and does not
        // become null.
        Assert.Equal(new EquipSelectedColorRecord("HR001", null, null), record.EquipSelectedColor);
        Assert.Equal("", record.EquippedById);
    }

    /// <summary>
    /// An absent address stays null and a stored "" stays "", so code that uses it can get either
    /// and has to handle both.
    /// </summary>
    [Fact]
    public void Badge_text_fields_tell_absent_from_empty()
    {
        var absent = Read<EquipSuperscriptRecord>(new Dictionary<string, object?> { ["name"] = "new", ["type"] = "Routine" });
        var empty = Read<EquipSuperscriptRecord>(new Dictionary<string, object?> { ["thumbnail_url"] = "", ["type"] = "Serie" });

        Assert.Null(absent.ThumbnailUrl);
        Assert.Equal(EquipSuperScriptType.Routine, absent.Type);
        Assert.Equal("", empty.ThumbnailUrl);
        Assert.Equal(EquipSuperScriptType.Serie, empty.Type);
    }

    /// <summary>
    /// A missing type leaves the initial Routine, but a stored "routine" is converted, fails on its
    /// case and gives UnSupport.
    /// </summary>
    [Fact]
    public void Badge_without_type_reads_as_routine_and_a_misspelt_one_as_UnSupport()
    {
        var untyped = Read<EquipSuperscriptRecord>(new Dictionary<string, object?> { ["name"] = "new" });
        var misspelt = Read<EquipSuperscriptRecord>(new Dictionary<string, object?> { ["type"] = "routine" });

        Assert.Equal(EquipSuperScriptType.Routine, untyped.Type);
        Assert.Equal(EquipSuperScriptType.UnSupport, misspelt.Type);
    }

    /// <summary>
    /// The palettes sit three levels down: extra maps the document's name to a list of palettes,
    /// and each palette holds its own list of colours.
    /// </summary>
    [Fact]
    public void Colour_settings_read_their_palettes_from_the_extra_map()
    {
        var record = Read<EquipsColorsSettingRecord>(new Dictionary<string, object?>
        {
            ["name"] = "equips_colors",
            ["enable"] = true,
            ["extra"] = new Dictionary<string, object?>
            {
                ["equips_colors"] = new List<object?>
                {
                    new Dictionary<string, object?>
                    {
                        ["color_setting_code"] = "CL_HR_0",
                        ["color_settings"] = new List<object?>
                        {
                            new Dictionary<string, object?>
                            {
                                ["color_code"] = "HR001", ["is_default"] = true,
                                ["ui_code_top"] = "#3B2A20", ["unity_code_top"] = "#5A4030",
                            },
                        },
                    },
                },
            },
        });

        Assert.Equal(EquipsColorsSettingRecord.DocumentName, record.Name);
        Assert.True(record.Enable);
        var palette = Assert.Single(record.Extra![EquipsColorsSettingRecord.DocumentName]);
        Assert.Equal(nameof(ColorSettingsCode.CL_HR_0), palette.ColorSettingCode);
        var colour = Assert.Single(palette.ColorSettings!);
        // The names differ between store and record: unity_code_top is read into RenderCodeTop, so
        // renaming the property must not change the stored key.
        Assert.Equal(("HR001", true, "#3B2A20", "#5A4030"), (colour.ColorCode, colour.IsDefault, colour.UICodeTop, colour.RenderCodeTop));
    }

    [Fact]
    public void Badge_settings_read_their_badges_from_the_extra_map()
    {
        var record = Read<EquipSuperscriptsSettingRecord>(new Dictionary<string, object?>
        {
            ["name"] = "equip_superscripts",
            ["extra"] = new Dictionary<string, object?>
            {
                ["equip_superscripts"] = new List<object?>
                {
                    new Dictionary<string, object?> { ["item_code"] = "TGn001", ["name"] = "new", ["type"] = "Routine", ["created_at"] = Noon },
                },
            },
        });

        // The extra map is keyed by the document name here too. Comparing with NewBadgeName ties
        // that constant to the stored text "new"; changing one without the other fails here.
        var badge = Assert.Single(record.Extra![EquipSuperscriptsSettingRecord.DocumentName]);
        Assert.Equal(("TGn001", EquipSuperscriptRecord.NewBadgeName, Noon), (badge.ItemCode, badge.Name, badge.CreatedAt));
    }
}
