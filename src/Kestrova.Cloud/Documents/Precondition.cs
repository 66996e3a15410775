using System.Text.Json.Nodes;

namespace Kestrova.Cloud.Documents;

/// <summary>A condition on the stored document that a write needs to go through.</summary>
public sealed class Precondition
{
    private readonly bool? exists;
    private readonly string? updateTime;

    private Precondition(bool? exists, string? updateTime)
    {
        this.exists = exists;
        this.updateTime = updateTime;
    }

    public static Precondition None { get; } = new(null, null);

    public static Precondition MustExist { get; } = new(true, null);

    public static Precondition MustNotExist { get; } = new(false, null);

    /// <summary>The document must still be the version that was read.</summary>
    public static Precondition LastUpdated(DocumentSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        return new(null, snapshot.RawUpdateTime ?? throw new ArgumentException("The snapshot has no update time.", nameof(snapshot)));
    }

    internal JsonObject? ToJson() =>
        exists is { } e ? new JsonObject { ["exists"] = e }
        : updateTime is { } t ? new JsonObject { ["updateTime"] = t }
        : null;
}
