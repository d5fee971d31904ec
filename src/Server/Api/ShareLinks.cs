using Yumlira.Protocol;

namespace Yumlira.Server.Api;

/// <summary>The signed share links (<see cref="ShareLink"/>) as this server checks them: under its canvas address, with its link pass phrase.</summary>
public sealed class ShareLinks
{
    private readonly string _passPhrase;
    private readonly string _absoluteCanvas;

    public ShareLinks(string fbAppUrl, string linksPassPhrase)
    {
        _passPhrase = linksPassPhrase;
        CanvasPath = CanvasPathOf(fbAppUrl);
        _absoluteCanvas = Uri.TryCreate(fbAppUrl, UriKind.Absolute, out var a) && a.Scheme.StartsWith("http") ? fbAppUrl : "";
    }

    /// <summary>The path the landing routes live under, starting and ending with "/".</summary>
    public string CanvasPath { get; }

    public static string CanvasPathOf(string fbAppUrl)
    {
        var path = Uri.TryCreate(fbAppUrl, UriKind.Absolute, out var absolute) && absolute.Scheme.StartsWith("http")
            ? absolute.AbsolutePath
            : fbAppUrl ?? "/";
        if (!path.StartsWith('/')) path = "/" + path;
        if (!path.EndsWith('/')) path += "/";
        return path;
    }

    public bool IsSigned(string target, string ingredient, string ts, string vh) => ShareLink.IsSigned(target, ingredient, ts, vh, _passPhrase);

    /// <summary>
    /// The player's own link to the game: the short link when one is set, else this server's welcome
    /// page under the canvas, at its public address. Empty when the server knows no address players
    /// reach it at: the game then links to the address it plays on.
    /// </summary>
    public string PersonalShareUrl(string shortLink, string publicServerUrl, long playerId)
    {
        var baseUrl = !string.IsNullOrEmpty(shortLink) ? shortLink
            : !string.IsNullOrEmpty(publicServerUrl) ? publicServerUrl.TrimEnd('/') + CanvasPath
            : _absoluteCanvas;
        if (baseUrl.Length == 0) return "";
        return baseUrl + (baseUrl.Contains('?') ? "&" : "?") + "ref=" + playerId;
    }
}
