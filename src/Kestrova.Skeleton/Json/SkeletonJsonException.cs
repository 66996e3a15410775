namespace Kestrova.Skeleton;

/// <summary>A skeleton or atlas file that cannot be read; the message says where in the file and why.</summary>
public sealed class SkeletonJsonException : Exception
{
    public SkeletonJsonException(string path, string message, Exception? inner = null)
        : base(string.IsNullOrEmpty(path) ? message : $"{path}: {message}", inner)
    {
        Location = path;
    }

    /// <summary>Where in the document the fault is, as a property path like "skins[0].attachments.head".</summary>
    public string Location { get; }
}
