/*
 * Pins down how the two enum converters turn stored values into members and back. Reading accepts
 * an exact member name or the number of a defined member and gives UnSupport for the rest; writing
 * gives the member name, or empty text where there is none. The converters are called directly
 * here, without a mapper or a document.
 */
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Records;

public class EnumConvertersTests
{
    private readonly EquipTypeWithNullConverter equipType = new();
    private readonly EquipSuperscriptTypeWithNullConverter superscriptType = new();

    /// <summary>
    /// Stricter than Enum.Parse, which would trim " Hair", accept the list "Hair, Eyes" and turn
    /// "42" into an unnamed value. Numbers pass only when a member has them: "2" is Hair, while
    /// "42" and "-1" are not defined.
    /// </summary>
    [Theory]
    [InlineData("Hair", EquipType.Hair)]
    [InlineData("Tshirt", EquipType.Tshirt)]
    [InlineData("Moustache", EquipType.Moustache)]
    [InlineData("Skin", EquipType.Skin)]
    [InlineData("2", EquipType.Hair)]
    [InlineData("18", EquipType.Suit)]
    [InlineData("hair", EquipType.UnSupport)]
    [InlineData("HAIR", EquipType.UnSupport)]
    [InlineData("", EquipType.UnSupport)]
    [InlineData(" Hair", EquipType.UnSupport)]
    [InlineData("Hair, Eyes", EquipType.UnSupport)]
    [InlineData("TShirt", EquipType.UnSupport)]
    [InlineData("42", EquipType.UnSupport)]
    [InlineData("-1", EquipType.UnSupport)]
    public void Equip_type_text_reads_as_its_exact_member_or_UnSupport(string stored, EquipType expected)
    {
        Assert.Equal(expected, equipType.FromFirestore(stored));
    }

    /// <summary>
    /// Each value is judged by its text: 2.0 prints as "2" and so reads as Hair, 2.5 matches no
    /// member, and a map prints its type name, so the "Hair" inside it is not found.
    /// </summary>
    public static TheoryData<object, EquipType> NonTextValues => new()
    {
        { 2L, EquipType.Hair },
        { 2.0, EquipType.Hair },
        { 2.5, EquipType.UnSupport },
        { 99L, EquipType.UnSupport },
        { true, EquipType.UnSupport },
        { new Dictionary<string, object?> { ["type"] = "Hair" }, EquipType.UnSupport },
    };

    [Theory]
    [MemberData(nameof(NonTextValues))]
    public void Equip_type_of_other_kinds_reads_through_its_text_form(object stored, EquipType expected)
    {
        Assert.Equal(expected, equipType.FromFirestore(stored));
    }

    /// <summary>
    /// A cast to an enum is not checked, so 77 is a possible value without a name. It is stored as
    /// empty text, not as "77", which means the number is lost on the way back.
    /// </summary>
    [Fact]
    public void UnSupport_and_unnamed_numbers_are_written_as_empty_text_and_read_back_as_UnSupport()
    {
        foreach (var value in new[] { EquipType.UnSupport, (EquipType)77 })
        {
            var stored = equipType.ToFirestore(value);
            Assert.Equal("", stored);
            Assert.Equal(EquipType.UnSupport, equipType.FromFirestore(stored!));
        }
    }

    [Fact]
    public void Every_slot_survives_a_round_trip_under_its_member_name()
    {
        // Walks the enum itself, so a newly added member is covered without a change here.
        foreach (var slot in Enum.GetValues<EquipType>().Where(t => t != EquipType.UnSupport))
        {
            var stored = equipType.ToFirestore(slot);
            Assert.Equal(slot.ToString(), stored);
            Assert.Equal(slot, equipType.FromFirestore(stored!));
        }
    }

    /// <summary>
    /// Follows the same rules as the equip types: "1" works as the number of Serie, while the near
    /// miss "Series" and the lower-case "serie" do not.
    /// </summary>
    [Theory]
    [InlineData("Routine", EquipSuperScriptType.Routine)]
    [InlineData("Serie", EquipSuperScriptType.Serie)]
    [InlineData("1", EquipSuperScriptType.Serie)]
    [InlineData("serie", EquipSuperScriptType.UnSupport)]
    [InlineData("Series", EquipSuperScriptType.UnSupport)]
    [InlineData("", EquipSuperScriptType.UnSupport)]
    public void Badge_type_text_reads_as_its_exact_member_or_UnSupport(string stored, EquipSuperScriptType expected)
    {
        Assert.Equal(expected, superscriptType.FromFirestore(stored));
    }

    /// <summary>
    /// UnSupport is never stored by its own name, so its text reads back as UnSupport only through
    /// the empty case.
    /// </summary>
    [Theory]
    [InlineData(EquipSuperScriptType.Routine, "Routine")]
    [InlineData(EquipSuperScriptType.Serie, "Serie")]
    [InlineData(EquipSuperScriptType.UnSupport, "")]
    public void Badge_type_is_written_by_member_name(EquipSuperScriptType value, string stored)
    {
        Assert.Equal(stored, superscriptType.ToFirestore(value));
    }
}
