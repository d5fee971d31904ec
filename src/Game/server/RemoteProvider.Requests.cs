using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>Who shows the loading indicator around a request; the request task always hides it.</summary>
public enum LoadingIndicator
{
    /// <summary>The request leaves the indicator alone.</summary>
    None,
    /// <summary>The request shows it before sending and hides it when the reply is in.</summary>
    Task,
    /// <summary>The screen shows it just before the call; the request hides it when the reply is in.</summary>
    Caller,
}

// The shape every request shares: signed form, post, wait, loading indicator, transport errors.
public partial class RemoteProvider
{
    static string Number(int value) => ApiEndpoint.Number(value);

    /// <summary>
    /// Starts one request task: the device identity, the endpoint's own fields (their values in the
    /// endpoint's order), then "vh". With <paramref name="checksTransport"/> a failed request goes to
    /// the connection-lost path and the reply is not read; without it the reply goes to
    /// <paramref name="onReply"/> as it is. The task ends once the reply is handled (or the request
    /// failed), for a button that waits for it.
    /// </summary>
    Task Send(ApiEndpoint endpoint, LoadingIndicator indicator, bool checksTransport, Action<WebResponse>? onReply,
              params string[] values) =>
        StartTask(ct => Request(endpoint, indicator, checksTransport, onReply, values, ct));

    async Task Request(ApiEndpoint endpoint, LoadingIndicator indicator, bool checksTransport, Action<WebResponse>? onReply,
                       string[] values, CancellationToken ct)
    {
        var signedWith = uniqId;
        var form = endpoint.Form(signedWith, passPhrase, values);
        if (indicator == LoadingIndicator.Task) AppController.current.ShowLoading(true);
        WebResponse www;
        try
        {
            www = await Post(serverApi + endpoint.Path, form, ct);
        }
        finally
        {
            if (indicator != LoadingIndicator.None) AppController.current.ShowLoading(false);
        }
        bool wentBack = SettleIdentity(signedWith, www);
        if (checksTransport && ServerError(www, deviceRemoved: !wentBack && IsDeviceRemoved(www))) return;
        onReply?.Invoke(www);
    }

    /// <summary>Posts the form; anything that stops the request from going through reads as a network error.</summary>
    static async Task<WebResponse> Post(string url, List<KeyValuePair<string, string>> form, CancellationToken ct)
    {
        try
        {
            return await Services.Web.PostFormAsync(url, form, ct) ?? new WebResponse { IsNetworkError = true, Error = "no reply" };
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested) { throw; }
        catch (Exception e)
        {
            return new WebResponse { IsNetworkError = true, Error = e.Message };
        }
    }

    /// <summary>
    /// False when the request went through. Otherwise logs the failure, lifts the start-up fade and
    /// shows the connection-lost panel, and reports true: the reply is not to be read.
    /// </summary>
    public bool ServerError(WebResponse www, bool deviceRemoved = false)
    {
        if (www != null && !www.IsError) return false;
        DebugLog.Log("erreur#################");
        DebugLog.Log(www?.Error ?? "");
        LogReply(www?.Text ?? "", null);
        ShowConnectionLost(deviceRemoved);
        return true;
    }

    /// <summary>The server's refusal of an identity it does not know: this computer was taken off its account.</summary>
    static bool IsDeviceRemoved(WebResponse www) =>
        www is { IsNetworkError: false, StatusCode: 403 } && (www.Text ?? "").Trim() == "unknownDevice";

    static void ShowConnectionLost(bool deviceRemoved)
    {
        var app = AppController.current;
        if (app == null) return;
        app.InitFade();
        app.ConnectionLost(deviceRemoved);
    }

    /// <summary>
    /// The reply as a JSON object (its text logged when asked), or null when it is none: every reply
    /// of the game is an object, and an array or a bare value read as one would read as an empty
    /// reply and wipe what the player holds.
    /// </summary>
    JsonNode? Document(WebResponse www, bool log)
    {
        var text = www.Text;
        var document = Reply.Parse(text);
        if (log) LogReply(text, document);
        if (document is JsonObject) return document;
        if (document != null) DebugLog.Warning("the reply is JSON but no object; it is not read");
        return null;
    }

    /// <summary>
    /// A catalogue a reply brings to replace the held one, of its kind (the recipe collection an
    /// object, orders and challenges a list). A reply that lacks it, or brings something else,
    /// leaves the held catalogue (and the player's dishes or orders in it) as it is.
    /// </summary>
    static JsonNode? Catalogue<TKind>(JsonNode? reply, string key, JsonNode? held) where TKind : JsonNode
    {
        var member = Reply.Get(reply, key);
        if (member is TKind) return member;
        DebugLog.Warning("the reply's \"" + key + "\" is no catalogue; the held one stays");
        return held;
    }

    /// <summary>
    /// Writes a reply to the debug log without the device identity, the key to the player's
    /// account: the current one and any new one the reply hands out appear shortened.
    /// </summary>
    void LogReply(string text, JsonNode? document)
    {
        if (!DebugLog.Enabled) return;
        foreach (var identity in new[] { uniqId, Reply.Text(Reply.Path(document, PlayerRecordFields.Player, PlayerRecordFields.Hash)), Reply.Text(Reply.Get(document, "newId")) })
            if (identity.Length >= 8) text = text.Replace(identity, Shortened(identity));
        DebugLog.Log(text);
    }

    static string Shortened(string identity) => identity[..Math.Min(6, identity.Length / 4)] + "…";
}
