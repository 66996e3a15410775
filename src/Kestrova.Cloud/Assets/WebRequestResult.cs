namespace Kestrova.Cloud.Assets;

/// <summary>
/// How one download of the asset system ended. <see cref="Error"/> is a sentence meant for logs and
/// prompts; it never holds a token or a signed URL.
/// </summary>
public sealed record WebRequestResult(string Error, string ErrorCode, int ResponseCode);
