using System.Security.Cryptography;

namespace Kestrova.Content;

/// <summary>
/// Which build of the generator made a pack. Taken from the compiled generator and the skeleton writer it
/// uses rather than kept by hand: a number that someone must remember to raise is the one that is not
/// raised, and an old pack then outlives the items a new build would add. The build is deterministic, so
/// the same sources give the same version and a pack is made again only when they changed.
/// </summary>
public static class GeneratorVersion
{
    public static string Current { get; } = Compute();

    private static string Compute()
    {
        Span<byte> ids = stackalloc byte[32];
        typeof(GeneratorVersion).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[..16]);
        typeof(Kestrova.Skeleton.SkeletonJson).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(ids[16..]);
        return Convert.ToHexStringLower(SHA256.HashData(ids))[..16];
    }
}
