/*
 * Carries a refusal from wherever it is thrown to the client: `Router` catches the exception and
 * `HttpIo.WriteErrorAsync` sends `HttpStatus` as both the response code and the body's `code`,
 * with `Status` and the message beside it. The message reaches the client word for word, so it
 * must hold only what a client may read.
 */
namespace Kestrova.LocalCloud.Http;

/// <summary>A refusal that becomes a Google API error reply: HTTP code, canonical status name, message.</summary>
internal sealed class ApiException(int httpStatus, string status, string message) : Exception(message)
{
    public int HttpStatus { get; } = httpStatus;
    public string Status { get; } = status;

    public static ApiException BadRequest(string message) => new(400, "INVALID_ARGUMENT", message);
    /// <summary>
    /// Shares 400 with `BadRequest`, as `Aborted` shares 409 with `AlreadyExists`; only `Status`
    /// tells such pairs apart.
    /// </summary>
    public static ApiException FailedPrecondition(string message) => new(400, "FAILED_PRECONDITION", message);
    public static ApiException Unauthenticated(string message) => new(401, "UNAUTHENTICATED", message);
    public static ApiException PermissionDenied(string message = "Missing or insufficient permissions.") => new(403, "PERMISSION_DENIED", message);
    public static ApiException NotFound(string message) => new(404, "NOT_FOUND", message);
    public static ApiException MethodNotAllowed() => new(405, "UNIMPLEMENTED", "Method not allowed for this resource.");
    public static ApiException AlreadyExists(string message) => new(409, "ALREADY_EXISTS", message);
    public static ApiException Aborted(string message) => new(409, "ABORTED", message);
    public static ApiException ResourceExhausted(string message) => new(429, "RESOURCE_EXHAUSTED", message);
    /// <summary>Stored data that is lost or damaged: trying again cannot help.</summary>
    public static ApiException DataLoss(string message) => new(500, "DATA_LOSS", message);
    /// <summary>
    /// `limit` is in bytes. `HttpIo` throws this for a declared length or a running total above it,
    /// and `Router` for a 413 raised by the web server.
    /// </summary>
    public static ApiException TooLarge(long limit) => new(413, "RESOURCE_EXHAUSTED", $"Request payload size exceeds the limit: {limit} bytes.");
}
