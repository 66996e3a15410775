namespace Kestrova.Skeleton;

/// <summary>Reads and writes skeleton data in our JSON skeleton format (see FORMAT.md).</summary>
public static class SkeletonJson
{
    public const string Format = "kestrova-skeleton";
    public const int Version = 1;

    /// <param name="atlas">Where attachments find their regions; without one, textured attachments are read without a picture.</param>
    public static SkeletonData Read(string json, Atlas? atlas = null) => new SkeletonJsonReader(atlas).Read(json);

    public static SkeletonData Read(Stream stream, Atlas? atlas = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new StreamReader(stream);
        return Read(reader.ReadToEnd(), atlas);
    }

    public static string Write(SkeletonData data) => SkeletonJsonWriter.Write(data);
}
