/*
 * Declares attributed records, enums and converters that stand for different cases of mapping a
 * stored document to an object. Item is the broad case, mixing scalars, lists, nested records and
 * per-property converters, with Slot, Colour and Props as its parts. WrongConverter and the Mood
 * pair are small separate cases for a mismatched converter and for an enum without one.
 */
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Documents;

// Records shaped like the app's stored documents, to exercise every rule of the mapper.

[FirestoreData(ConverterType = typeof(SlotConverter))]
public enum Slot
{
    Skin = 0,
    Hair = 1,
    Eyes = 2,
    UnSupport = 3,
}

/// <summary>Unknown names fall back to <see cref="Slot.UnSupport"/>, which is stored as "".</summary>
public sealed class SlotConverter : EnumNameConverter<Slot>
{
    /// <summary>
    /// Hair is written as "Hair", but UnSupport as "". Since Unreadable also returns UnSupport, an
    /// unknown stored name does not survive a read followed by a write: it becomes "".
    /// </summary>
    public override object? ToFirestore(Slot value) => value == Slot.UnSupport ? "" : value.ToString();

    protected override Slot Unreadable(object value) => Slot.UnSupport;
}

public sealed class TextOnlyConverter : IFirestoreConverter<string>
{
    public object? ToFirestore(string value) => value;

    /// <summary>
    /// The "as" cast gives null for a number, a flag or null itself, so these end in the exception
    /// and are not turned into text.
    /// </summary>
    public string FromFirestore(object value) => value as string ?? throw new FirestoreConversionException("not a text.");
}

public sealed class BoolConverter : IFirestoreConverter<bool>
{
    public object? ToFirestore(bool value) => value;

    /// <summary>
    /// Convert.ToBoolean is lenient: 0 gives false, other numbers give true and the text "true" is
    /// parsed, while text that is no boolean throws a FormatException.
    /// </summary>
    public bool FromFirestore(object value) => Convert.ToBoolean(value, System.Globalization.CultureInfo.InvariantCulture);
}

[FirestoreData]
public sealed class Colour
{
    [FirestoreProperty("color_top")] public string? Top { get; set; }
    [FirestoreProperty("color_mid")] public string? Mid { get; set; }
}

[FirestoreData]
public sealed class Props
{
    [FirestoreProperty("heel_height")] public long HeelHeight { get; set; }
    [FirestoreProperty("hair_default_color_code")] public string? HairColour { get; set; }
}

[FirestoreData]
public sealed class Item
{
    [FirestoreDocumentId] public string? Id { get; set; }
    /// <summary>
    /// Carries the same attribute as Id, so the property's type is what separates wanting the bare
    /// id from wanting the whole reference.
    /// </summary>
    [FirestoreDocumentId] public DocumentReference? Reference { get; set; }

    [FirestoreProperty("item_code")] public string? ItemCode { get; set; }
    /// <summary>
    /// Starts at 7 and not at 0, so a property left alone can be told from one that was set to
    /// zero. Badge and Flag have telling initial values for the same use.
    /// </summary>
    [FirestoreProperty("price")] public long Price { get; set; } = 7;
    [FirestoreProperty("stars")] public int Stars { get; set; }
    [FirestoreProperty("ratio")] public double Ratio { get; set; }
    [FirestoreProperty("is_active")] public bool IsActive { get; set; }
    [FirestoreProperty("created_at")] public DateTime CreatedAt { get; set; }
    [FirestoreProperty("when")] public DateTimeOffset When { get; set; }
    [FirestoreProperty("type")] public Slot Type { get; set; }
    [FirestoreProperty("badge", ConverterType = typeof(TextOnlyConverter))] public string? Badge { get; set; } = "initial";
    [FirestoreProperty("flag", ConverterType = typeof(BoolConverter))] public bool Flag { get; set; } = true;
    [FirestoreProperty("tags")] public List<string>? Tags { get; set; }
    [FirestoreProperty("sizes")] public int[]? Sizes { get; set; }
    [FirestoreProperty("extra")] public Dictionary<string, List<Colour>>? Extra { get; set; }
    [FirestoreProperty("props")] public Props? Props { get; set; }
    [FirestoreProperty("owner")] public DocumentReference? Owner { get; set; }
    [FirestoreProperty("anything")] public object? Anything { get; set; }
    [FirestoreProperty("maybe")] public int? Maybe { get; set; }
    /// <summary>
    /// The attribute gives no field name here, unlike on the other stored properties, which leaves
    /// the name to the mapper.
    /// </summary>
    [FirestoreProperty] public string? Plain { get; set; }

    /// <summary>
    /// Without an attribute this stays outside the mapping, and "kept" reveals whether anything has
    /// overwritten it.
    /// </summary>
    public string NotStored { get; set; } = "kept";
}

[FirestoreData]
public sealed class WrongConverter
{
    /// <summary>
    /// The converter handles string while the property is an int. The compiler accepts the pair
    /// because ConverterType takes a plain Type, so the mismatch can only show at run time.
    /// </summary>
    [FirestoreProperty("n", ConverterType = typeof(TextOnlyConverter))] public int N { get; set; }
}

/// <summary>
/// Has no converter and leaves a gap between 0 and 5, so a number such as 3 matches no member.
/// </summary>
public enum Mood
{
    Calm = 0,
    Loud = 5,
}

[FirestoreData]
public sealed class Moody
{
    [FirestoreProperty("mood")] public Mood Mood { get; set; }
}
