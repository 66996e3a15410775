/*
 * Supplies the RSA key that IdTokens signs and verifies with, and its id. LoadOrCreate reads the
 * PEM file if there is one, or else generates a key and stores it before returning, so tokens
 * still verify after a restart.
 */
using System.Security.Cryptography;

namespace Kestrova.LocalCloud.Auth;

/// <summary>The RSA key that signs ID tokens: made at first start and kept, readable by the owner only, in the data folder.</summary>
internal sealed class SigningKey
{
    public RSA Rsa { get; }
    public string KeyId { get; }

    private SigningKey(RSA rsa)
    {
        Rsa = rsa;
        // Hashes the public half only, so a reloaded key gets the same id: 16 hex digits for 8
        // bytes.
        KeyId = Convert.ToHexString(SHA256.HashData(rsa.ExportSubjectPublicKeyInfo()))[..16].ToLowerInvariant();
    }

    public static SigningKey LoadOrCreate(string file)
    {
        var rsa = RSA.Create();
        if (File.Exists(file))
        {
            rsa.ImportFromPem(File.ReadAllText(file));
            return new SigningKey(rsa);
        }
        rsa.KeySize = 2048;
        var pem = rsa.ExportPkcs8PrivateKeyPem();
        var temp = file + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new StreamWriter(stream);
            writer.Write(pem);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        // Renamed only once flushed and closed, so an interrupted write leaves just the .tmp file
        // incomplete.
        File.Move(temp, file, overwrite: true);
        return new SigningKey(rsa);
    }
}
