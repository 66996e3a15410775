using Kestrova.Cloud;
using Kestrova.Engine.Images;

/// <summary>Why a stored picture (an avatar's photo, a look's picture) could not be shown.</summary>
public enum PictureFailureKind
{
    /// <summary>Its bytes are there but are no picture, or storage says they are damaged: another try shows the same.</summary>
    Damaged,

    /// <summary>Storage has no object where the record says the picture is.</summary>
    Missing,

    /// <summary>The cloud did not answer: another try may help.</summary>
    Unreachable,

    /// <summary>Storage does not let this account see it.</summary>
    Refused,

    /// <summary>Anything else (a picture too large, an answer that could not be read).</summary>
    Other,
}

/// <summary>
/// The cause of a picture that failed, in the few words a card has room for: a damaged picture is not an
/// unreachable server, and a person acts differently on each.
/// </summary>
public static class PictureFailure
{
    public const string DamagedCaption = "Photo damaged";
    public const string MissingCaption = "Photo missing";
    public const string UnreachableCaption = "Cloud not answering";
    public const string RefusedCaption = "Photo not shared";
    public const string OtherCaption = "Photo unavailable";

    public static PictureFailureKind Of(Exception e) => e switch
    {
        ImageDecodeException => PictureFailureKind.Damaged,
        CloudException { ErrorCode: CloudErrorCodes.DataLoss } => PictureFailureKind.Damaged,
        CloudException { ErrorCode: CloudErrorCodes.NotFound } => PictureFailureKind.Missing,
        CloudException { ErrorCode: "PERMISSION_DENIED" or CloudErrorCodes.Unauthenticated } => PictureFailureKind.Refused,
        CloudException { ErrorCode: CloudErrorCodes.Unavailable or CloudErrorCodes.DeadlineExceeded } => PictureFailureKind.Unreachable,
        HttpRequestException or TaskCanceledException => PictureFailureKind.Unreachable,
        _ => PictureFailureKind.Other,
    };

    public static string Caption(PictureFailureKind kind) => kind switch
    {
        PictureFailureKind.Damaged => DamagedCaption,
        PictureFailureKind.Missing => MissingCaption,
        PictureFailureKind.Unreachable => UnreachableCaption,
        PictureFailureKind.Refused => RefusedCaption,
        _ => OtherCaption,
    };

    public static string Caption(Exception e) => Caption(Of(e));
}
