namespace Kestrova.Cloud;

/// <summary>
/// A failed cloud operation. <see cref="ErrorCode"/> is the protocol's own code (for example
/// "NOT_FOUND", "PERMISSION_DENIED", "INVALID_PASSWORD") or one of <see cref="CloudErrorCodes"/>
/// for failures that never reached the server. Messages never carry tokens, keys or request URLs.
/// </summary>
public sealed class CloudException : Exception
{
    public CloudException(string service, string errorCode, string message, int httpStatus = 0, Exception? inner = null)
        : base(message, inner)
    {
        Service = service;
        ErrorCode = errorCode;
        HttpStatus = httpStatus;
    }

    /// <summary>"documents", "storage", "auth", "functions" or "crash".</summary>
    public string Service { get; }

    public string ErrorCode { get; }

    /// <summary>The HTTP status of the reply, 0 when there was no reply.</summary>
    public int HttpStatus { get; }

    /// <summary>How long the server asked the client to wait before it tries again (its Retry-After), or null.</summary>
    public TimeSpan? RetryAfter { get; init; }
}
