using System.Collections.Frozen;
using System.Globalization;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// Stores an enum by its member name. Reads a member name (exact letter case) or the number of a
/// defined member, from text or from an integer. Anything else goes to <see cref="Unreadable"/>,
/// which by default makes the document unreadable; derive to map it to a fallback member instead.
/// </summary>
public class EnumNameConverter<TEnum> : IFirestoreConverter<TEnum> where TEnum : struct, Enum
{
    // Every document of a list names one: a lookup, not a walk over a fresh copy of the names.
    private static readonly FrozenDictionary<string, TEnum> Members =
        Enum.GetNames<TEnum>().Zip(Enum.GetValues<TEnum>()).ToFrozenDictionary(m => m.First, m => m.Second, StringComparer.Ordinal);

    public virtual object? ToFirestore(TEnum value) => value.ToString();

    public virtual TEnum FromFirestore(object value)
    {
        var text = value switch
        {
            string s => s,
            long or int => Convert.ToString(value, CultureInfo.InvariantCulture),
            _ => null,
        };
        if (text is not null)
        {
            if (Members.TryGetValue(text, out var named)) return named;
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                var member = (TEnum)Enum.ToObject(typeof(TEnum), number);
                if (Enum.IsDefined(member)) return member;
            }
        }
        return Unreadable(value);
    }

    /// <summary>A stored value that names no member.</summary>
    protected virtual TEnum Unreadable(object value) =>
        throw new FirestoreConversionException($"the stored {value.GetType().Name} names no member of {typeof(TEnum).Name}.");
}
