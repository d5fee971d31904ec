namespace Yumlira.Server.Social;

/// <summary>An account of the social identity service: an opaque user id, the name as first written, and the password hash.</summary>
public sealed record SocialAccount(string UserId, string Name, string PasswordHash);
