/*
 * Checks how Firestore documents become records and back: which stored values each kind of
 * property accepts, what absent fields and stored nulls give, how enums and converters behave, and
 * which errors a bad value raises. Most tests build a snapshot from a dictionary, or from raw JSON
 * when the value is one the protocol does not know, and call ConvertTo. The writing tests go
 * through Mapper.ToFields, and one feeds its output back into a snapshot to compare both
 * directions. No test waits on a server.
 */
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Documents;

public class MapperTests
{
    /// <summary>
    /// Utc matters: a DateTimeOffset made from it has offset zero in whatever time zone the test
    /// machine runs.
    /// </summary>
    private static readonly DateTime Jan1 = new(2024, 1, 1, 8, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void A_full_document_reads_into_every_kind_of_property()
    {
        var owner = Offline.Db.Document("users/u1");
        // Whole numbers are given as long, the form in which the mapper also writes them, so the
        // narrower and floating properties below test a real conversion.
        var doc = Offline.SnapshotOf("equips/e1", new()
        {
            ["item_code"] = "HRp230201035",
            ["price"] = 120L,
            ["stars"] = 3L,
            ["ratio"] = 2L,
            ["is_active"] = true,
            ["created_at"] = Jan1,
            ["when"] = Jan1,
            ["type"] = "Hair",
            ["badge"] = "",
            ["flag"] = false,
            ["tags"] = new List<object?> { "a", "b" },
            ["sizes"] = new List<object?> { 1L, 2L },
            ["extra"] = new Dictionary<string, object?>
            {
                ["equips_colors"] = new List<object?> { new Dictionary<string, object?> { ["color_top"] = "#fff" } },
            },
            ["props"] = new Dictionary<string, object?> { ["heel_height"] = 4L, ["unknown"] = "ignored" },
            ["owner"] = owner,
            ["anything"] = new Dictionary<string, object?> { ["n"] = 1L, ["l"] = new List<object?> { 1.5, null }, ["t"] = Jan1 },
            ["maybe"] = 9L,
            ["Plain"] = "by property name",
        });

        var item = doc.ConvertTo<Item>()!;

        Assert.Equal("e1", item.Id);
        Assert.Equal(doc.Reference, item.Reference);
        Assert.Equal("HRp230201035", item.ItemCode);
        Assert.Equal(120L, item.Price);
        Assert.Equal(3, item.Stars);
        // A stored whole number is accepted by a double property.
        Assert.Equal(2.0, item.Ratio);
        Assert.True(item.IsActive);
        Assert.Equal(Jan1, item.CreatedAt);
        Assert.Equal(new DateTimeOffset(Jan1), item.When);
        Assert.Equal(Slot.Hair, item.Type);
        // The empty string and false differ from this record's initial values, "initial" and true,
        // so they prove that the stored values were read.
        Assert.Equal("", item.Badge);
        Assert.False(item.Flag);
        Assert.Equal(["a", "b"], item.Tags!);
        Assert.Equal([1, 2], item.Sizes!);
        Assert.Equal("#fff", item.Extra!["equips_colors"].Single().Top);
        // The stored map has only color_top, so the other colour stays null instead of failing the
        // conversion.
        Assert.Null(item.Extra!["equips_colors"].Single().Mid);
        // The map also holds a key that Props has no property for; it is ignored.
        Assert.Equal(4L, item.Props!.HeelHeight);
        Assert.Equal(owner, item.Owner);
        // A property typed as object receives the plain decoded tree: nested dictionaries and
        // lists, with long, double, date and null values inside.
        var anything = Assert.IsType<Dictionary<string, object?>>(item.Anything);
        Assert.Equal(1L, anything["n"]);
        Assert.Equal(new List<object?> { 1.5, null }, anything["l"]);
        Assert.Equal(Jan1, anything["t"]);
        Assert.Equal(9, item.Maybe);
        Assert.Equal("by property name", item.Plain);
        // The property is not mapped, so it keeps the value its initialiser gave it.
        Assert.Equal("kept", item.NotStored);
    }

    /// <summary>
    /// An absent field leaves its property untouched, even where a converter is attached: the
    /// converter is not asked for a default. Compare the stored nulls in the next test.
    /// </summary>
    [Fact]
    public void Absent_fields_keep_the_initial_values_with_or_without_converter()
    {
        var item = Offline.SnapshotOf("equips/e2", new() { ["item_code"] = "X" }).ConvertTo<Item>()!;

        Assert.Equal(7L, item.Price);
        Assert.Equal("initial", item.Badge);
        Assert.True(item.Flag);
        Assert.Equal(Slot.Skin, item.Type);
        Assert.Equal(DateTime.MinValue, item.CreatedAt);
        Assert.Null(item.Tags);
        Assert.Null(item.Props);
    }

    /// <summary>
    /// Here the fields exist and hold null, so the initial values are replaced: Badge goes from
    /// "initial" to null and Flag from true to false.
    /// </summary>
    [Fact]
    public void A_stored_null_gives_the_empty_value_where_a_converter_is_attached()
    {
        var item = Offline.SnapshotOf("equips/e3", new() { ["badge"] = null, ["flag"] = null, ["type"] = null }).ConvertTo<Item>()!;

        Assert.Null(item.Badge);
        Assert.False(item.Flag);
        Assert.Equal(Slot.Skin, item.Type);
    }

    /// <summary>
    /// These properties can hold null themselves, so a stored null is a valid value for them and
    /// not an error.
    /// </summary>
    [Fact]
    public void A_stored_null_gives_null_to_reference_and_nullable_types()
    {
        var item = Offline.SnapshotOf("equips/e4", new() { ["item_code"] = null, ["tags"] = null, ["maybe"] = null, ["owner"] = null })
            .ConvertTo<Item>()!;

        Assert.Null(item.ItemCode);
        Assert.Null(item.Tags);
        Assert.Null(item.Maybe);
        Assert.Null(item.Owner);
    }

    /// <summary>
    /// Null is refused by non-nullable values, text is not parsed into numbers or booleans, and
    /// numbers are not turned into text. 3000000000 is over the int limit of 2147483647 and must
    /// fail rather than wrap around.
    /// </summary>
    [Theory]
    [InlineData("price", null)]
    [InlineData("stars", null)]
    [InlineData("is_active", null)]
    [InlineData("created_at", null)]
    [InlineData("price", "12")]
    [InlineData("is_active", "true")]
    [InlineData("item_code", 5L)]
    [InlineData("badge", 5L)]
    [InlineData("badge", true)]
    [InlineData("stars", 3000000000L)]
    [InlineData("tags", "not a list")]
    [InlineData("props", 1L)]
    public void A_value_the_property_cannot_take_makes_the_document_unreadable(string field, object? stored)
    {
        // The second entry uses the indexer, so when the field under test is item_code it replaces
        // "X" instead of clashing with it.
        var doc = Offline.SnapshotOf("equips/bad", new() { ["item_code"] = "X", [field] = stored });

        var e = Assert.Throws<FirestoreConversionException>(() => doc.ConvertTo<Item>());
        Assert.Equal("equips/bad", e.DocumentPath);
        Assert.Equal(field, e.FieldPath);
        // TryConvertTo meets the same failure but returns false with the error and a null value,
        // for callers that skip bad documents.
        Assert.False(doc.TryConvertTo<Item>(out var value, out var error));
        Assert.Null(value);
        Assert.NotNull(error);
    }

    /// <summary>
    /// Building the snapshot does not fail, and GetValue still returns item_code, so an unknown
    /// value kind only matters when that field is read. Raw JSON is used because a dictionary of
    /// ordinary values could not express it.
    /// </summary>
    [Fact]
    public void A_value_outside_the_protocol_makes_only_its_document_unreadable()
    {
        var doc = Offline.Snapshot("equips/odd", """{"item_code":{"stringValue":"X"},"price":{"mysteryValue":1}}""");

        Assert.Throws<FirestoreConversionException>(() => doc.ConvertTo<Item>());
        Assert.Equal("X", doc.GetValue<string>("item_code"));
    }

    [Fact]
    public void A_field_the_record_does_not_store_is_not_read()
    {
        var doc = Offline.Snapshot("equips/extra", """{"item_code":{"stringValue":"X"},"not_a_property":{"mysteryValue":1}}""");

        // ConvertTo looks only at fields that have a property, so the odd value is never decoded.
        // ToDictionary has to decode all of them and throws.
        Assert.Equal("X", doc.ConvertTo<Item>()!.ItemCode);
        Assert.Throws<FormatException>(() => doc.ToDictionary());
    }

    [Fact]
    public void A_value_outside_the_protocol_names_its_field()
    {
        var doc = Offline.Snapshot("equips/odd", """{"item_code":{"stringValue":"X"},"price":{"mysteryValue":1}}""");

        // The format problem is reported with the document's path and the field's name, so that
        // the bad value can be found.
        var e = Assert.Throws<FirestoreConversionException>(() => doc.ConvertTo<Item>());
        Assert.Equal("equips/odd", e.DocumentPath);
        Assert.Equal("price", e.FieldPath);
    }

    /// <summary>
    /// Names match by exact case, and numbers count only if a member has that value: 2 is Eyes, 9
    /// is nobody. Whatever does not match falls back to UnSupport instead of failing, whereas a
    /// stored null gives Skin in the test above.
    /// </summary>
    [Theory]
    [InlineData("Hair", Slot.Hair)]
    [InlineData("hair", Slot.UnSupport)]
    [InlineData("", Slot.UnSupport)]
    [InlineData("2", Slot.Eyes)]
    [InlineData("9", Slot.UnSupport)]
    [InlineData(1L, Slot.Hair)]
    [InlineData(true, Slot.UnSupport)]
    public void The_enum_converter_reads_names_and_member_numbers(object stored, Slot expected)
    {
        var item = Offline.SnapshotOf("equips/e5", new() { ["type"] = stored }).ConvertTo<Item>()!;
        Assert.Equal(expected, item.Type);
    }

    [Fact]
    public void The_plain_enum_converter_refuses_unknown_names()
    {
        // Unlike the converter on Item.Type, this one has no fallback: "eyes" in the wrong case
        // throws.
        var converter = new EnumNameConverter<Slot>();

        Assert.Equal(Slot.Eyes, converter.FromFirestore("Eyes"));
        Assert.Equal("Eyes", converter.ToFirestore(Slot.Eyes));
        Assert.Throws<FirestoreConversionException>(() => converter.FromFirestore("eyes"));
    }

    [Fact]
    public void Enums_without_a_converter_are_stored_by_number_and_read_by_number_or_exact_name()
    {
        // Loud has the value 5 and is written as a long. Reading takes the number or the exact
        // name, so "loud" is refused.
        Assert.Equal(5L, Offline.Db.Mapper.ToFields(new Moody { Mood = Mood.Loud })["mood"]);
        Assert.Equal(Mood.Loud, Offline.SnapshotOf("m/1", new() { ["mood"] = 5L }).ConvertTo<Moody>()!.Mood);
        Assert.Equal(Mood.Loud, Offline.SnapshotOf("m/1", new() { ["mood"] = "Loud" }).ConvertTo<Moody>()!.Mood);
        Assert.Throws<FirestoreConversionException>(() => Offline.SnapshotOf("m/1", new() { ["mood"] = "loud" }).ConvertTo<Moody>());
    }

    /// <summary>
    /// -2.9 gives -2; rounding to nearest or rounding down would both give -3.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    public void Floating_values_read_into_integers_are_cut_toward_zero(double stored, int expected)
    {
        Assert.Equal(expected, Offline.SnapshotOf("equips/e6", new() { ["stars"] = stored }).ConvertTo<Item>()!.Stars);
    }

    [Fact]
    public void Writing_uses_stored_names_and_converters_and_leaves_out_the_id()
    {
        var item = new Item
        {
            Id = "never-stored",
            ItemCode = "EYn1",
            Type = Slot.UnSupport,
            CreatedAt = Jan1,
            Props = new Props { HeelHeight = 2 },
            Tags = ["x"],
            Extra = new() { ["k"] = [new Colour { Top = "#000" }] },
        };

        var fields = Offline.Db.Mapper.ToFields(item);

        Assert.Equal("EYn1", fields["item_code"]);
        // UnSupport is written as an empty string, which the converter reads back as UnSupport.
        Assert.Equal("", fields["type"]);
        // Price was not set above; its initial value of 7 is written like any other.
        Assert.Equal(7L, fields["price"]);
        Assert.Equal(Jan1, fields["created_at"]);
        Assert.Equal(2L, ((Dictionary<string, object?>)fields["props"]!)["heel_height"]);
        Assert.Equal(new List<object?> { "x" }, fields["tags"]);
        // Id and Reference come from the document's path, so writing them as fields would store
        // the same fact twice; NotStored is left out too.
        Assert.DoesNotContain(fields.Keys, k => k is "Id" or "Reference" or "NotStored");
        // A property without a stored name of its own is written under its C# name.
        Assert.Contains("Plain", fields.Keys);
    }

    [Fact]
    public void Records_survive_writing_and_reading_back()
    {
        // The values are chosen to expose loss: long.MaxValue cannot pass through a double
        // unchanged, one extra tick is 100 nanoseconds and would vanish in coarser rounding, and
        // Badge and Flag differ from their initial values, so a skipped field would be noticed.
        var item = new Item
        {
            ItemCode = "SEn1",
            Price = long.MaxValue,
            Stars = -4,
            Ratio = 0.1,
            IsActive = true,
            CreatedAt = Jan1.AddTicks(1),
            Type = Slot.Eyes,
            Badge = "b",
            Flag = false,
            Sizes = [3],
            Owner = Offline.Db.Document("users/u2"),
            Maybe = 1,
        };

        // ToFields output is used directly as the stored fields, so writer and reader must agree
        // on names and value types.
        var back = Offline.SnapshotOf("equips/rt", Offline.Db.Mapper.ToFields(item)).ConvertTo<Item>()!;

        Assert.Equal(item.ItemCode, back.ItemCode);
        Assert.Equal(item.Price, back.Price);
        Assert.Equal(item.Stars, back.Stars);
        Assert.Equal(item.Ratio, back.Ratio);
        Assert.Equal(item.CreatedAt, back.CreatedAt);
        Assert.Equal(item.Type, back.Type);
        Assert.Equal(item.Badge, back.Badge);
        Assert.Equal(item.Flag, back.Flag);
        Assert.Equal(item.Sizes, back.Sizes);
        Assert.Equal(item.Owner, back.Owner);
        Assert.Equal(item.Maybe, back.Maybe);
    }

    [Fact]
    public void A_registered_converter_wins_over_the_types_own()
    {
        // The registered converter throws on unknown names, while the one on the type's property
        // would turn "nonsense" into UnSupport. The exception therefore shows which one ran.
        var registry = new ConverterRegistry();
        registry.Add<Slot>(new EnumNameConverter<Slot>());
        using var app = CloudApp.Create(Offline.App.Settings, converters: registry);

        // The snapshot must be tied to this app's Firestore, since the registry belongs to that
        // app.
        var doc = Offline.SnapshotOf("equips/e8", new() { ["type"] = "nonsense" }, app.Firestore);

        Assert.Throws<FirestoreConversionException>(() => doc.ConvertTo<Item>());
    }

    [Fact]
    public void A_document_that_does_not_exist_converts_to_nothing()
    {
        // A missing document is a normal answer: both conversions return null and neither throws.
        var missing = Offline.Missing("equips/none");

        Assert.False(missing.Exists);
        Assert.Null(missing.ConvertTo<Item>());
        Assert.Null(missing.ToDictionary());
    }

    [Fact]
    public void A_converter_of_the_wrong_type_is_a_programming_error()
    {
        var doc = Offline.SnapshotOf("w/1", new() { ["n"] = 1L });
        // Assert.Throws wants the exact type, so this is not a FirestoreConversionException; code
        // that handles unreadable documents will not mistake the wrong converter for bad data.
        Assert.Throws<InvalidOperationException>(() => doc.ConvertTo<WrongConverter>());
    }

    [Fact]
    public void Plain_maps_read_and_write_as_dictionaries()
    {
        var doc = Offline.SnapshotOf("m/2", new() { ["a"] = 1L, ["b"] = "x" });

        // A dictionary target takes each field as it is, with no record and no stored names
        // involved.
        Assert.Equal(new Dictionary<string, object?> { ["a"] = 1L, ["b"] = "x" }, doc.ConvertTo<Dictionary<string, object?>>());
        Assert.Equal(1L, doc.GetValue<long>("a"));
        // Asking for one absent field throws instead of returning zero, unlike ConvertTo, which
        // leaves an absent property at its initial value.
        Assert.Throws<FirestoreConversionException>(() => doc.GetValue<long>("missing"));
        // The top level of a document must be a map, so a string is refused, and so is an object
        // of an anonymous type.
        Assert.Throws<FirestoreConversionException>(() => Offline.Db.Mapper.ToFields("not a map"));
        Assert.Throws<FirestoreConversionException>(() => Offline.Db.Mapper.ToFields(new { Anonymous = 1 }));
    }
}
