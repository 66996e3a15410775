namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Names of the body variants an item can ask to be shown beneath it. Skin types are free text in
/// the catalogue, so anything unknown falls back to the plain body rather than failing.
/// </summary>
public static class SkinTypeConstants
{
    public const string Nude = "nude";
    public const string NudeUnderwear = "nude_underwear";
    public const string Special00 = "special00";
    public const string Special01 = "special01";

    public static readonly IReadOnlyList<string> Known = [Nude, NudeUnderwear, Special00, Special01];

    /// <summary>The body variant shown for <paramref name="skinType"/>; exact letter case, like item codes.</summary>
    public static string BodyVariantFor(string? skinType) =>
        skinType is not null && Known.Contains(skinType, StringComparer.Ordinal) ? skinType : Nude;
}
