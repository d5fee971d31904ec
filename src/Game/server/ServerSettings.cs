using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The server link's settings, read from the game's configuration file. The pass phrases are
/// secrets shared with the game server: they are read here and never written anywhere.
/// </summary>
static class ServerSettings
{
    static string Read(string key) =>
        Services.Configuration.TryGetValue(key, out var v) && v != null ? v : "";

    /// <summary>The server address without a trailing "/"; development builds talk to the development server when one is set.</summary>
    public static string ServerUrl(bool developmentBuild)
    {
        var url = developmentBuild ? Read("DevServerUrl").Trim() : "";
        if (url.Length == 0) url = Read("ServerUrl").Trim();
        return url.TrimEnd('/');
    }

    /// <summary>The canvas application's address; a path ("/canvas/") lives on the game server itself.</summary>
    public static string FbAppUrl(string serverUrl)
    {
        var url = Read("FbAppUrl").Trim();
        return url.StartsWith('/') ? serverUrl + url : url;
    }

    /// <summary>
    /// Where share links land: the game server's public address ("PublicServerUrl"), else the
    /// server the game plays on. Empty on the built-in server, which only this computer reaches:
    /// a link to it would lead nowhere.
    /// </summary>
    public static string LinkServerUrl(string serverUrl)
    {
        if (Read("BuiltInServer").Trim().Equals("true", StringComparison.OrdinalIgnoreCase)) return "";
        var configured = Read("PublicServerUrl").Trim().TrimEnd('/');
        return configured.Length > 0 ? configured : serverUrl;
    }

    public static string PassPhrase => Read("PassPhrase");
    public static string LinksPassPhrase => Read("LinksPassPhrase");
}
