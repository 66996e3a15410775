/*
 * Converts bytes to unpadded, URL-safe Base64 and back, giving null for malformed text.
 */
namespace Kestrova.LocalCloud.Auth;

internal static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[]? Decode(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the stripped padding: 6 characters gain two '=', 8 gain none.
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }
}
