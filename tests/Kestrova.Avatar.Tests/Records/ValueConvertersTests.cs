/*
 * Pins what three Firestore converters do with stored values of an unexpected type or form. Each
 * follows its own rule: StringWithNullConverter refuses the values that are not text,
 * BoolWithNullFalseConverter takes 0, 1 and the bool words but refuses other text, and
 * DateTimeWithDefaultConverter falls back to DateTime.MinValue instead of throwing.
 */
using Kestrova.Cloud.Documents;

namespace Kestrova.Avatar.Tests.Records;

public class ValueConvertersTests
{
    private static readonly DateTime Noon = new(2023, 1, 30, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData("HRp230201035")]
    [InlineData("")]
    public void Text_passes_unchanged_both_ways(string text)
    {
        var converter = new StringWithNullConverter();

        Assert.Equal(text, converter.FromFirestore(text));
        Assert.Equal(text, converter.ToFirestore(text));
    }

    public static TheoryData<object> NotText => [12L, 1.5, true, Noon];

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_value_that_is_not_text_makes_the_document_unreadable(object stored)
    {
        Assert.Throws<FirestoreConversionException>(() => new StringWithNullConverter().FromFirestore(stored));
    }

    public static TheoryData<object, bool> Flags => new()
    {
        { true, true },
        { false, false },
        { 1L, true },
        { 0L, false },
        { "true", true },
        { "False", false },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Flags_read_through_bool_conversion(object stored, bool expected)
    {
        var converter = new BoolWithNullFalseConverter();

        Assert.Equal(expected, converter.FromFirestore(stored));
        // The second check reads back what the converter itself writes, so the written form must
        // be one that it accepts.
        Assert.Equal(expected, converter.FromFirestore(converter.ToFirestore(expected)!));
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("")]
    public void A_flag_with_no_bool_meaning_is_refused_clearly(string stored)
    {
        Assert.Throws<FirestoreConversionException>(() => new BoolWithNullFalseConverter().FromFirestore(stored));
    }

    /// <summary>
    /// The readable rows all name one instant: 20:00 at +08:00 is 12:00 UTC, so the offset has to
    /// be applied, not dropped. The "Timestamp:" prefix is optional and the spaces around the date
    /// are ignored.
    /// </summary>
    public static TheoryData<object, DateTime> WindowBounds => new()
    {
        { Noon, Noon },
        { "Timestamp: 2023-01-30T12:00:00Z", Noon },
        { "Timestamp:   2023-01-30T12:00:00Z  ", Noon },
        { "Timestamp: 2023-01-30T20:00:00+08:00", Noon },
        { "2023-01-30T12:00:00Z", Noon },
        { "Timestamp: not a date", DateTime.MinValue },
        { "soon", DateTime.MinValue },
        { "", DateTime.MinValue },
        { true, DateTime.MinValue },
        { 42L, DateTime.MinValue },
        { new Dictionary<string, object?>(), DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(WindowBounds))]
    public void Window_bounds_read_their_instant_or_the_minimum(object stored, DateTime expected)
    {
        var read = new DateTimeWithDefaultConverter().FromFirestore(stored);

        Assert.Equal(expected, read);
        // DateTime equality compares ticks and ignores Kind, so the kind needs a check of its own;
        // the fallback minimum is exempt from it.
        if (read != DateTime.MinValue)
            Assert.Equal(DateTimeKind.Utc, read.Kind);
    }

    [Fact]
    public void Window_bound_is_written_as_a_utc_instant_and_reads_back_the_same()
    {
        var converter = new DateTimeWithDefaultConverter();
        // The same clock reading without a kind must be taken as UTC; treating it as local time
        // would shift the instant on a machine in another time zone.
        var unspecified = DateTime.SpecifyKind(Noon, DateTimeKind.Unspecified);

        var stored = Assert.IsType<DateTime>(converter.ToFirestore(unspecified));

        Assert.Equal(DateTimeKind.Utc, stored.Kind);
        Assert.Equal(Noon, converter.FromFirestore(stored));
    }
}
