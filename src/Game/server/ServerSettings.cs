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

    public static string PassPhrase => Read("PassPhrase");
    public static string LinksPassPhrase => Read("LinksPassPhrase");
}
