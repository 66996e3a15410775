using System.Globalization;
using Kestrova.Cloud.Documents;

/// <summary>
/// Stores an enumeration by member name, reading anything that names no member as
/// <see cref="Fallback"/> instead of refusing the document: the catalogue is edited by hand and one
/// mistyped type must only hide that entry. The fallback is written as "" so it never turns into a
/// real member on the way back.
/// </summary>
public abstract class EnumWithFallbackConverter<TEnum> : EnumNameConverter<TEnum> where TEnum : struct, Enum
{
    protected abstract TEnum Fallback { get; }

    // Reads go by the value's text form, so a number stored as a double (2.0) still names member 2.
    public override TEnum FromFirestore(object value) =>
        base.FromFirestore(value is double or float ? Convert.ToString(value, CultureInfo.InvariantCulture)! : value);

    public override object? ToFirestore(TEnum value) =>
        EqualityComparer<TEnum>.Default.Equals(value, Fallback) || !Enum.IsDefined(value) ? "" : base.ToFirestore(value);

    protected override TEnum Unreadable(object value) => Fallback;
}
