namespace Kestrova.Avatar.Tests.Purchase;

/// <summary>The three kinds of request a save makes, each of which can be made to fail on its own.</summary>
public enum CloudLeg
{
    /// <summary>Reading the user's record again.</summary>
    UserRefresh,

    /// <summary>Uploading a photo.</summary>
    Upload,

    /// <summary>Calling the purchase function.</summary>
    Function,

    /// <summary>A write of documents (a commit), such as a change of the favourites.</summary>
    Commit,
}

/// <summary>How a leg fails.</summary>
public enum LegFault
{
    /// <summary>Nothing is reached: the connection is refused before the request leaves.</summary>
    Down,

    /// <summary>The server answers 500 without doing anything.</summary>
    InternalError,

    /// <summary>The server does the work, and its reply is lost on the way back.</summary>
    LostReply,

    /// <summary>A 503 UNAVAILABLE is answered without reaching the server (with the link's Retry-After, if it has one).</summary>
    Unavailable,

    /// <summary>A 400 INVALID_ARGUMENT is answered without reaching the server: a refusal that no retry changes.</summary>
    BadRequest,
}
