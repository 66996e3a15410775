/*
 * Turns a failed reply into a CloudException with a code and a short readable text. FromReply
 * pulls status and message out of the JSON body where it can, picks the code in the order
 * codeSource asks for, and falls back to FromHttpStatus when the body offers none. LeadingCode
 * finds a code at the start of a message, and Clean prepares the message for display.
 */
using System.Text;
using System.Text.Json;

namespace Kestrova.Cloud.Http;

/// <summary>Reads the error replies of the cloud's protocols: <c>{"error": {"code", "message", "status"}}</c>.</summary>
internal static class CloudErrors
{
    private const int MaxMessageLength = 300;

    public static CloudException FromReply(string service, int httpStatus, string body, ErrorCodeSource codeSource)
    {
        // Both stay null unless the body supplies them as strings, and each later step accepts
        // null.
        string? status = null, message = null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var error))
            {
                if (error.ValueKind == JsonValueKind.Object)
                {
                    if (error.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String) status = s.GetString();
                    if (error.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String) message = m.GetString();
                }
                else if (error.ValueKind == JsonValueKind.String)
                {
                    // The {"error": "text"} form carries no status, so the code comes from the
                    // text or from the HTTP status.
                    message = error.GetString();
                }
            }
        }
        catch (JsonException)
        {
            // Proxies and crashed servers answer with HTML or plain text; the HTTP status still says enough.
        }

        var messageCode = LeadingCode(message);
        // With status INVALID_ARGUMENT and message "INVALID_PASSWORD", the Message source gives
        // INVALID_PASSWORD and the other gives INVALID_ARGUMENT.
        var code = codeSource == ErrorCodeSource.Message
            ? messageCode ?? status ?? FromHttpStatus(httpStatus)
            : status ?? FromHttpStatus(httpStatus);
        var text = Clean(message);
        return new CloudException(service, code,
            text.Length == 0 ? $"{service}: {code} (HTTP {httpStatus})." : $"{service}: {code} (HTTP {httpStatus}): {text}",
            httpStatus);
    }

    /// <summary>
    /// Specific codes are listed before the ranges: 503 is Unavailable, while 502 falls to Internal
    /// and 302 to Unknown.
    /// </summary>
    public static string FromHttpStatus(int httpStatus) => httpStatus switch
    {
        400 => CloudErrorCodes.InvalidArgument,
        401 => CloudErrorCodes.Unauthenticated,
        403 => "PERMISSION_DENIED",
        404 => CloudErrorCodes.NotFound,
        409 => CloudErrorCodes.Aborted,
        412 => CloudErrorCodes.FailedPrecondition,
        413 or 429 => CloudErrorCodes.ResourceExhausted,
        499 => "CANCELLED",
        501 => "UNIMPLEMENTED",
        503 => CloudErrorCodes.Unavailable,
        504 => CloudErrorCodes.DeadlineExceeded,
        >= 500 => CloudErrorCodes.Internal,
        _ => CloudErrorCodes.Unknown,
    };

    // Sign-in servers answer "INVALID_PASSWORD" or "TOO_MANY_ATTEMPTS_TRY_LATER : some words".
    private static string? LeadingCode(string? message)
    {
        if (string.IsNullOrEmpty(message)) return null;
        var end = 0;
        while (end < message.Length && (char.IsAsciiLetterUpper(message[end]) || char.IsAsciiDigit(message[end]) || message[end] == '_'))
            end++;
        // A single capital is more likely the start of a sentence, as in "A field is missing",
        // than a code.
        if (end < 2) return null;
        // The run must end at a space, a colon or the end of the text.
        // "TOO_MANY_ATTEMPTS_TRY_LATER : some words" gives the part before the space; "HTTP2x"
        // gives null.
        return end == message.Length || message[end] == ' ' || message[end] == ':' ? message[..end] : null;
    }

    private static string Clean(string? message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        var sb = new StringBuilder(Math.Min(message.Length, MaxMessageLength));
        foreach (var c in message)
        {
            if (sb.Length >= MaxMessageLength) break;
            // Line breaks and other control characters become spaces, one for one, which keeps the
            // exception text on one line. Trimming comes after the cut, so the result may be
            // shorter than the limit.
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString().Trim();
    }
}
