namespace Yumlira.Server.Protocol;

/// <summary>Why a request was turned away before any game rule ran.</summary>
public enum RefusalReason
{
    TooLarge,
    Malformed,
    WrongFields,
    BadValue,
    BadSignature,
    UnknownDevice,
    RateLimited,
    BadLink,
    ExpiredLink,
    Busy,
    /// <summary>A social sign-in with a wrong password, or a call with a missing, expired or signed-out token.</summary>
    SocialSignIn,
    /// <summary>A new player refused because its address made too many lately.</summary>
    CreationLimited,
    /// <summary>A connection closed at once: its client address already held as many as it may.</summary>
    TooManyConnections,
    /// <summary>A connection closed at once: the server holds as many as it may.</summary>
    ServerFull,
    /// <summary>A silent connection closed near the cap to admit a new one (not a refusal of a request).</summary>
    ClosedToMakeRoom,
    /// <summary>Answered 503: the storage failed under the request.</summary>
    StorageUnavailable,
}
