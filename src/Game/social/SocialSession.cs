using System.Text.Json;

namespace Yumlira.Game;

/// <summary>Who is signed in to the social stand-in, with the access token that proves it.</summary>
public sealed record SocialSession(string UserId, string Name, string AccessToken, long ExpiresAt)
{
    public bool IsLive(DateTimeOffset now) => UserId.Length > 0 && AccessToken.Length > 0 && ExpiresAt > now.ToUnixTimeSeconds();
}

/// <summary>
/// Keeps the session the way a social kit keeps its token: in a file of its own that only this
/// user may read, apart from the game's settings. Without a file it is kept in memory only.
/// </summary>
public sealed class SocialSessionStore
{
    readonly string? path;
    SocialSession? memory;

    public SocialSessionStore(string? path = null) => this.path = path;

    public SocialSession? Load()
    {
        if (path == null || !File.Exists(path)) return memory;
        try
        {
            var s = JsonSerializer.Deserialize<SocialSession>(File.ReadAllText(path));
            return s?.UserId == null || s.AccessToken == null ? null : s with { Name = s.Name ?? "" };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Yumlira.Engine.DebugLog.Warning("social session unreadable, signed out: " + e.Message);
            return null;
        }
    }

    public void Save(SocialSession? session)
    {
        memory = session;
        if (path == null) return;
        try
        {
            if (session == null) { File.Delete(path); return; }
            Yumlira.Engine.AtomicFile.Write(path, f => JsonSerializer.Serialize(f, session), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Yumlira.Engine.DebugLog.Warning("social session not kept: " + e.Message);
        }
    }
}
