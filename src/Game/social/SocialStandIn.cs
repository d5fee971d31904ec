using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// The desktop's social network: our own dialogs, signing in against the game server's social
/// identity service. It keeps its session (user id, name, access token) in a store of its own, as
/// a social kit does; the game learns only the user id and, through the profile query, the name.
/// While a dialog covers the game, the hide callback reports the game hidden.
/// </summary>
public sealed partial class SocialStandIn : ISocialNetwork
{
    readonly SocialIdentityClient service;
    readonly SocialSessionStore store;
    readonly Func<string> deviceId;
    readonly Func<string, bool>? clipboard;
    Action<bool>? onHide;
    SocialSession? session;

    /// <param name="deviceId">The game's device identity at the time of a sign-in (the service records the device).</param>
    /// <param name="clipboard">Copies a posted link and tells whether it did; null where there is no clipboard.</param>
    public SocialStandIn(SocialIdentityClient service, SocialSessionStore store, Func<string> deviceId, Func<string, bool>? clipboard)
    {
        this.service = service;
        this.store = store;
        this.deviceId = deviceId;
        this.clipboard = clipboard;
    }

    public bool IsInitialized { get; private set; }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(session))]
    public bool IsLoggedIn => session != null && session.IsLive(DateTimeOffset.UtcNow);

    public string UserId => IsLoggedIn ? session.UserId : "";

    public void Init(Action? onInitialized, Action<bool>? onHideUnity)
    {
        onHide = onHideUnity;
        session = store.Load();
        IsInitialized = true;
        DebugLog.Log("social: desktop stand-in ready, signing in against the game server's identity service");
        onInitialized?.Invoke();
    }

    public void ActivateApp() => DebugLog.Log("social: app activated");

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> onResult)
    {
        DebugLog.Log("social: login asked for " + string.Join(",", permissions ?? []));
        Covered();
        LoginDialog dialog = null!;
        dialog = LoginDialogTemplate.Create(
            (name, password) => _ = SignIn(dialog, name, password, onResult),
            () =>
            {
                dialog.Close();
                Uncovered();
                onResult?.Invoke(new SocialLoginResult(true, "", ""));
            });
    }

    async Task SignIn(LoginDialog dialog, string name, string password, Action<SocialLoginResult> onResult)
    {
        if (name.Length < AccountLimits.MinNameLength) { dialog.Say("name_short"); return; }
        if (password.Length < AccountLimits.MinPasswordLength) { dialog.Say("password_short"); return; }
        dialog.SetBusy(true);
        var answer = await service.SignInAsync(name, password, deviceId());
        if (dialog.View == null || dialog.View.IsDestroyed) return;
        dialog.SetBusy(false);
        if (!answer.Ok || answer.Text("userId").Length == 0 || answer.Text("accessToken").Length == 0)
        {
            dialog.Say(SignInProblem(answer));
            return;
        }
        session = new SocialSession(answer.Text("userId"), answer.Text("name"), answer.Text("accessToken"),
                                    (long)Reply.Double(Reply.Get(answer.Body, "expiresAt")));
        store.Save(session);
        DebugLog.Log("social: signed in");
        dialog.Close();
        Uncovered();
        // Names are shown as written, never read as markup.
        AppController.current?.Say("social", "signed_in_as", "{0} " + TextRun.Escape(session.Name));
        onResult?.Invoke(new SocialLoginResult(false, "", session.UserId));
    }

    /// <summary>The key of what the dialog says when a sign-in fails.</summary>
    static string SignInProblem(IdentityAnswer a) => a.Unreachable ? "unreachable" : a.Error switch
    {
        "wrongPassword" => "wrong_password",
        "tooManyAttempts" or "busy" => "too_many",
        "weakPassword" => "weak_password",
        "nameTaken" => "name_taken",
        "malformed" => "malformed",
        _ => "unreachable",
    };

    /// <summary>Answers "/me" queries from the service ({"id","name"} as a social graph would); anything else is an error.</summary>
    public void Api(string query, Action<SocialApiResult> onResult) => _ = Query(query, onResult);

    async Task Query(string query, Action<SocialApiResult> onResult)
    {
        if (query == null || !(query == "/me" || query.StartsWith("/me?", StringComparison.Ordinal)))
        {
            onResult?.Invoke(new SocialApiResult("unsupported query", ""));
            return;
        }
        if (!IsLoggedIn) { onResult?.Invoke(new SocialApiResult("not logged in", "")); return; }
        var answer = await service.MeAsync(session.AccessToken);
        if (answer.Status == 401) Forget();
        if (!answer.Ok)
        {
            onResult?.Invoke(new SocialApiResult(answer.Unreachable ? "unreachable" : answer.Error.Length > 0 ? answer.Error : "status " + answer.Status, ""));
            return;
        }
        var body = new JsonObject { ["id"] = answer.Text("userId"), ["name"] = answer.Text("name") };
        onResult?.Invoke(new SocialApiResult("", body.ToJsonString()));
    }

    public void LogOut()
    {
        var ending = session;
        Forget();
        DebugLog.Log("social: signed out");
        if (ending != null) _ = service.SignOutAsync(ending.AccessToken);
    }

    /// <summary>A token the service no longer takes (expired, signed out elsewhere) is dropped, as a kit drops it.</summary>
    void Forget()
    {
        session = null;
        store.Save(null);
    }

    /// <summary>Shows the link; Post copies it to the clipboard. Either answer comes back the same way to the game.</summary>
    public void ShareLink(string url, string title, string description, string? picture, Action<SocialShareResult> onResult)
    {
        Covered();
        var heading = string.IsNullOrEmpty(title) ? Services.Localization.Get("social", "share_heading") : title;
        ShareDialogTemplate.Create("share_title", "friend", heading, url, "post",
            () =>
            {
                DebugLog.Log("social: posted " + url);
                Copy(url);
                Uncovered();
                onResult?.Invoke(new SocialShareResult(false, "", "post-" + RandomDigits(8)));
            },
            () =>
            {
                Uncovered();
                onResult?.Invoke(new SocialShareResult(true, "", ""));
            });
    }

    /// <summary>
    /// The friends to invite come from the service; the answer is the raw JSON a social kit returns:
    /// {"request":…, "to":[ids]} when sent, {"cancelled":true} otherwise.
    /// </summary>
    public void AppRequest(string message, string? title, string? data, Action<SocialAppRequestResult> onResult) =>
        _ = Invite(message, onResult);

    async Task Invite(string message, Action<SocialAppRequestResult> onResult)
    {
        Covered();
        var friends = new List<(string, string)>();
        if (IsLoggedIn)
        {
            var answer = await service.FriendsAsync(session.AccessToken);
            if (answer.Status == 401) Forget();
            if (Reply.Get(answer.Body, "friends") is JsonArray list)
                foreach (var f in list)
                {
                    var id = Reply.Text(Reply.Get(f, "userId"));
                    if (id.Length > 0) friends.Add((id, Reply.Text(Reply.Get(f, "name"))));
                }
        }
        FriendPickerTemplate.Create(message, friends,
            chosen =>
            {
                Uncovered();
                var to = new JsonArray();
                foreach (var id in chosen) to.Add(id);
                var raw = new JsonObject { ["request"] = RandomDigits(15), ["to"] = to }.ToJsonString();
                onResult?.Invoke(new SocialAppRequestResult(false, "", raw));
            },
            () =>
            {
                Uncovered();
                onResult?.Invoke(new SocialAppRequestResult(true, "", "{\"cancelled\":true}"));
            });
    }

    void Copy(string text)
    {
        if (clipboard == null || !clipboard(text)) DebugLog.Warning("no clipboard on this desktop: the link was not copied: " + text);
        else
        {
            DebugLog.Log("copied to the clipboard");
            AppController.current?.Say("social", "copied");
        }
    }

    void Covered() => onHide?.Invoke(false);
    void Uncovered() => onHide?.Invoke(true);

    static string RandomDigits(int n)
    {
        var c = new char[n];
        for (int i = 0; i < n; i++) c[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(c);
    }
}
