namespace Kestrova.Cloud.Documents;

/// <summary>Markers that stand for a value the server decides, usable as fields of a write.</summary>
public sealed class FieldValue
{
    private readonly string name;

    private FieldValue(string name) => this.name = name;

    /// <summary>The server's time of the commit.</summary>
    public static FieldValue ServerTimestamp { get; } = new("FieldValue.ServerTimestamp");

    /// <summary>Removes the field (in an update or a merging set).</summary>
    public static FieldValue Delete { get; } = new("FieldValue.Delete");

    public override string ToString() => name;
}
