using System.Security.Cryptography;

namespace Kestrova.Cloud.Documents;

/// <summary>Ids for new documents, made on the client as the document SDKs make them.</summary>
public static class DocumentIds
{
    public const int Length = 20;
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>20 characters of [A-Za-z0-9], drawn without bias from a cryptographic source.</summary>
    public static string NewId() => RandomNumberGenerator.GetString(Alphabet, Length);
}
