/*
 * Defines the JSON reply bodies of the social calls and their source-generated serializer context,
 * where each reply type needs its own JsonSerializable line to get a property on
 * SocialJson.Default.
 */
using System.Text.Json.Serialization;

namespace Yumlira.Server.Social;

public sealed record SignInReply(string UserId, string AccessToken, string Name, long ExpiresAt);
public sealed record SocialUser(string UserId, string Name);
public sealed record FriendsReply(List<SocialUser> Friends);
/// <summary>
/// The camelCase policy names the field "error", so a bad token is sent as {"error":"badToken"}.
/// </summary>
public sealed record ErrorReply(string Error);
public sealed record OkReply(string Result);
public sealed record DevicesReply(List<DeviceView> Devices);
public sealed record FriendRequestsReply(List<SocialUser> Requests);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SignInReply))]
[JsonSerializable(typeof(SocialUser))]
[JsonSerializable(typeof(FriendsReply))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(OkReply))]
[JsonSerializable(typeof(DevicesReply))]
[JsonSerializable(typeof(FriendRequestsReply))]
internal partial class SocialJson : JsonSerializerContext;
