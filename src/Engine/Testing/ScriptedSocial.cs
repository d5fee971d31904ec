/*
 * Test doubles that answer only when told to: a request method records what was asked and parks
 * the caller's callback in a field, and the matching answer method takes it out and runs it
 * synchronously on the calling thread. Each kind of request has one slot, so a login and a query
 * can wait side by side, while a second request of the same kind replaces the first callback. An
 * answer with nothing parked throws InvalidOperationException.
 */
namespace Yumlira.Engine.Testing;

/// <summary>
/// A social network for tests: every call is recorded and waits until the test answers it, the
/// way a real kit answers once its dialog closes.
/// </summary>
public sealed class ScriptedSocial : ISocialNetwork
{
    Action<SocialLoginResult>? login;
    Action<SocialApiResult>? api;
    Action<SocialShareResult>? share;
    Action<SocialAppRequestResult>? request;

    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public string UserId { get; set; } = "";
    public Action<bool>? HideCallback { get; private set; }
    public int Activations { get; private set; }
    public int LogOuts { get; private set; }
    /// <summary>
    /// Adds up over all logins, duplicates kept, so a test of a second login must look past the
    /// earlier entries.
    /// </summary>
    public List<string> Permissions { get; } = new();
    public List<string> Queries { get; } = new();
    public List<string> SharedLinks { get; } = new();
    public List<string> RequestMessages { get; } = new();

    public void Init(Action? onInitialized, Action<bool>? onHideUnity)
    {
        HideCallback = onHideUnity;
        IsInitialized = true;
        // Runs before Init returns, with the state above already set, so the callback finds
        // IsInitialized true.
        onInitialized?.Invoke();
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> onResult)
    {
        Permissions.AddRange(permissions);
        login = onResult;
    }

    public void Api(string query, Action<SocialApiResult> onResult)
    {
        Queries.Add(query);
        api = onResult;
    }

    public void LogOut()
    {
        LogOuts++;
        IsLoggedIn = false;
        UserId = "";
    }

    public void ShareLink(string url, string title, string description, string? picture, Action<SocialShareResult> onResult)
    {
        // Only the link is kept; title, description and picture cannot be checked afterwards.
        SharedLinks.Add(url);
        share = onResult;
    }

    public void AppRequest(string message, string? title, string? data, Action<SocialAppRequestResult> onResult)
    {
        RequestMessages.Add(message);
        request = onResult;
    }

    /// <summary>Closes the login dialog: logged in as this user, or cancelled when null.</summary>
    public void AnswerLogin(string? userId)
    {
        // Set before the callback runs, so it reads the new login state; a null user gives
        // IsLoggedIn false and a cancelled result.
        IsLoggedIn = userId != null;
        UserId = userId ?? "";
        Take(ref login)?.Invoke(new SocialLoginResult(userId == null, "", UserId));
    }

    public void AnswerQuery(string error, string rawResult) => Take(ref api)?.Invoke(new SocialApiResult(error, rawResult));

    public void AnswerShare(bool cancelled) => Take(ref share)?.Invoke(new SocialShareResult(cancelled, "", cancelled ? "" : "post"));

    public void AnswerRequest(string rawResult) => Take(ref request)?.Invoke(new SocialAppRequestResult(false, "", rawResult));

    static T Take<T>(ref T? pending) where T : class
    {
        var p = pending ?? throw new InvalidOperationException("nothing is waiting for this answer");
        // Emptied before the caller invokes the callback, so a request made from inside it stays
        // parked for the next answer.
        pending = null;
        return p;
    }
}

/// <summary>A share sheet for tests: records what was shared and waits for the test's answer.</summary>
public sealed class ScriptedShareSheet : IShareSheet
{
    Action<ShareResult, string>? pending;
    public List<(string Subject, string Text)> Shared { get; } = new();

    public void Share(string subject, string text, Action<ShareResult, string> onClosed)
    {
        Shared.Add((subject, text));
        pending = onClosed;
    }

    public void Answer(ShareResult result, string target)
    {
        var p = pending ?? throw new InvalidOperationException("no share sheet is open");
        // Cleared first, so onClosed may call Share again without losing the new callback.
        pending = null;
        p(result, target);
    }
}
