using System.Text.RegularExpressions;
using Yumlira.Engine;
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Core;

/// <summary>
/// The game starts and plays whatever state its stored files are in, and never trades a player
/// identity it can still read for a new one: the identity is the player's progress on the server.
/// </summary>
public class StoredFilesTests
{
    const string Identity = "0123456789abcdef0123456789abcdef";

    public static TheoryData<string, string?, bool> SettingsFiles => new()
    {
        // what the settings file holds, whether the identity in it can still be read
        { "no file", null, false },
        { "empty", "", false },
        { "garbage", "\u0001\u0002 not json at all", false },
        { "an array", "[\"" + Identity + "\"]", false },
        { "wrong types", "{\"uniqId\": 5, \"selectedLocale\": [1], \"playerFbId\": {}}", false },
        { "cut short after the identity", "{\"uniqId\": \"" + Identity + "\", \"playerFbId\": \"100", true },
        { "zeros after the identity", "{\"uniqId\": \"" + Identity + "\",\u0000\u0000\u0000", true },
        { "whole", "{\"uniqId\": \"" + Identity + "\", \"selectedLocale\": \"fr\"}", true },
        { "a folder", "<folder>", false },
    };

    [Theory, MemberData(nameof(SettingsFiles))]
    public void The_game_starts_from_any_settings_file_and_keeps_a_readable_identity(string name, string? content, bool readable)
    {
        var path = Path.Combine(Path.GetTempPath(), "yumlira-start-" + Guid.NewGuid().ToString("N"), "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (content == "<folder>") Directory.CreateDirectory(path);
        else if (content != null) File.WriteAllText(path, content);

        using var f = new ServerFixture(new JsonFileSettings(path));
        f.StartUp("{\"player\":{\"id\":7,\"coins\":40}}");

        Assert.Empty(f.Exceptions);
        Assert.False(f.Visible(f.Fade), name);
        Assert.Equal(40, AppData.playerCoins);
        var sent = f.Web.To("/init").Single().Field("deviceId");
        if (readable) Assert.Equal(Identity, sent);
        else Assert.Matches(new Regex("^[0-9a-f]{32}$"), sent);

        // What the next start reads: the same identity, unless nothing can be kept at all.
        if (content == "<folder>") Assert.True(Directory.Exists(path));
        else Assert.Equal(sent, new JsonFileSettings(path).GetString("uniqId"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"UserId\":\"1234\",\"AccessTok")]
    [InlineData("garbage")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"UserId\":5,\"Name\":[],\"AccessToken\":{},\"ExpiresAt\":\"soon\"}")]
    [InlineData("{\"UserId\":\"1234\",\"AccessToken\":\"t\",\"ExpiresAt\":1e400}")]
    [InlineData("<folder>")]
    public void A_damaged_social_session_reads_as_signed_out_and_the_next_sign_in_is_kept(string content)
    {
        var path = Path.Combine(Path.GetTempPath(), "yumlira-session-" + Guid.NewGuid().ToString("N"), "social-session.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (content == "<folder>") Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);

        var store = new SocialSessionStore(path);
        Assert.Null(store.Load());

        var session = new SocialSession("1234567890123456", "Léa", "token", DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds());
        store.Save(session);
        if (content == "<folder>") Assert.Equal(session, store.Load()); // kept for this run only
        else Assert.Equal(session, new SocialSessionStore(path).Load());
    }
}
