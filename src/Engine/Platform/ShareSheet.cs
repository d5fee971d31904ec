namespace Yumlira.Engine;

public enum ShareResult { Unknown, Shared, NotShared }

/// <summary>The device's share sheet: a subject and a text, answered with a result and the chosen target.</summary>
public interface IShareSheet
{
    void Share(string subject, string text, Action<ShareResult, string> onClosed);
}

/// <summary>Stand-in for the social network kit: login with a display name, profile, share dialog, app requests.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    /// <summary>The logged-in user's id, "" when nobody is logged in.</summary>
    string UserId { get; }
    void Init(Action? onInitialized, Action<bool>? onHideUnity);
    void ActivateApp();
    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> onResult);
    /// <summary>A Graph-style GET; answers with the JSON result text, or an error text.</summary>
    void Api(string query, Action<SocialApiResult> onResult);
    void LogOut();
    void ShareLink(string url, string title, string description, string? picture, Action<SocialShareResult> onResult);
    void AppRequest(string message, string? title, string? data, Action<SocialAppRequestResult> onResult);
}

public sealed record SocialLoginResult(bool Cancelled, string Error, string UserId);
public sealed record SocialApiResult(string Error, string RawResult);
public sealed record SocialShareResult(bool Cancelled, string Error, string PostId);
public sealed record SocialAppRequestResult(bool Cancelled, string Error, string RawResult);
