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
}
