namespace Kestrova.Cloud.Documents;

/// <summary>How a set meets the stored document.</summary>
public sealed class SetOptions
{
    private SetOptions(bool merge) => Merge = merge;

    /// <summary>Replace the whole document (the default).</summary>
    public static SetOptions Overwrite { get; } = new(false);

    /// <summary>Write only the given fields (down to the leaves of nested maps) and keep the others.</summary>
    public static SetOptions MergeAll { get; } = new(true);

    public bool Merge { get; }
}
