using System.Security.Cryptography;

namespace Kestrova.LocalCloud.Functions;

/// <summary>Random 20-character document ids, as client libraries make them.</summary>
internal static class AutoId
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static string New() => new(RandomNumberGenerator.GetItems<char>(Alphabet, 20));
}
