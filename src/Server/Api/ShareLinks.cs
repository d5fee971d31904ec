using Yumlira.Protocol;

namespace Yumlira.Server.Api;

/// <summary>The signed share links (<see cref="ShareLink"/>) as this server checks them: under its canvas address, with its link pass phrase.</summary>
public sealed class ShareLinks
{
    private readonly string _passPhrase;

    public ShareLinks(string fbAppUrl, string linksPassPhrase)
    {
        _passPhrase = linksPassPhrase;
        CanvasPath = CanvasPathOf(fbAppUrl);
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

    public string PersonalShareUrl(string shortLink, long playerId)
    {
        var baseUrl = string.IsNullOrEmpty(shortLink) ? "https://yumlira.example/play" : shortLink;
        return baseUrl + (baseUrl.Contains('?') ? "&" : "?") + "ref=" + playerId;
    }
}
