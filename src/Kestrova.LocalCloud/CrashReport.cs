namespace Kestrova.LocalCloud;

/// <summary>One crash report as the crash endpoint recorded it.</summary>
public sealed record CrashReport(
    long Id,
    DateTimeOffset ReceivedAt,
    string SignedInUid,
    string UserId,
    IReadOnlyDictionary<string, string> CustomKeys,
    IReadOnlyList<string> Logs,
    IReadOnlyList<CrashException> Exceptions);

/// <summary>A non-fatal exception inside a crash report.</summary>
public sealed record CrashException(string Type, string Message, string Stack);
