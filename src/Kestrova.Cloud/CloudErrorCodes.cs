namespace Kestrova.Cloud;

/// <summary>
/// Codes for failures decided on the client side; they use the same vocabulary as the servers'
/// canonical status names so callers can branch on one set of texts.
/// </summary>
public static class CloudErrorCodes
{
    public const string NotFound = "NOT_FOUND";
    public const string Aborted = "ABORTED";
    public const string DeadlineExceeded = "DEADLINE_EXCEEDED";
    public const string Unavailable = "UNAVAILABLE";
    public const string Unauthenticated = "UNAUTHENTICATED";
    public const string InvalidArgument = "INVALID_ARGUMENT";
    public const string FailedPrecondition = "FAILED_PRECONDITION";
    public const string ResourceExhausted = "RESOURCE_EXHAUSTED";
    public const string Internal = "INTERNAL";
    public const string Unknown = "UNKNOWN";
    public const string DataLoss = "DATA_LOSS";

    /// <summary>The server answered, but with something that is not the protocol's reply.</summary>
    public const string InvalidResponse = "INVALID_RESPONSE";
}
