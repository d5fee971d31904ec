/*
 * Follows the device identity through adoption, refusal and restart, using the stored keys
 * "uniqId" and "previousUniqId". A new identity arrives in a player record's "hash" or in the
 * "newId" of an account link, and the old one is kept beside it until the server answers a call
 * made with the new one. Each test seeds a RecordingSettings, starts a ServerFixture on it, then
 * compares the identity in memory, the stored keys and the deviceId sent with requests.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

/// <summary>A reply may carry a new identity for the device; only one of the server's own shape is taken, and a refused one is undone.</summary>
public class IdentityAdoptionTests
{
    const string Born = "0123456789abcdef0123456789abcdef";
    const string Given = "feedfacefeedfacefeedfacefeedface";

    /// <summary>
    /// The identity is stored before the fixture is built because the game reads it at start;
    /// setting it afterwards would leave the running game with another one.
    /// </summary>
    static ServerFixture WithIdentity(RecordingSettings settings)
    {
        settings.SetString("uniqId", Born);
        return new ServerFixture(settings);
    }

    /// <summary>
    /// Delivers a new identity the way a reply's player record does, without any request.
    /// </summary>
    static void Record(ServerFixture f, string hash) =>
        f.Run(s => s.UpdatePlayerData(new JsonObject { ["hash"] = hash }, false));

    /// <summary>
    /// Each row breaks the shape in its own way: path characters with great length, length alone
    /// (65 valid letters), a space, a slash, a trailing NUL, full-width letters, and a combining
    /// accent that a careless letter check could let through.
    /// </summary>
    public static TheoryData<string> Misshapen => new()
    {
        "../../" + new string('a', 200_000) + "\0\0\0",
        new string('a', 65),
        "abc def",
        "abc/def",
        "abcdef\0",
        "ｆｅｅｄ",
        "feed\u0301face",
    };

    [Theory]
    [MemberData(nameof(Misshapen))]
    public void A_record_or_link_carrying_an_identity_of_the_wrong_shape_changes_nothing(string hash)
    {
        var settings = new RecordingSettings();
        using var f = WithIdentity(settings);
        // Forgets the writes made during set-up and start, so the later check on "uniqId" sees
        // only what the malformed identity caused.
        settings.Writes.Clear();

        Record(f, hash);
        // Sends the same value by the second route, the reply to an account link, after the player
        // record has already been tried.
        f.Web.On("/fbConnected", _ => ScriptedWeb.Json(new JsonObject { ["newId"] = hash }.ToJsonString()));
        f.Web.On("/init", "{}");
        f.Run(s => s.FbConnected("10001"));
        f.Settle();

        Assert.Equal(Born, f.Identity);
        Assert.Equal(Born, settings.GetString("uniqId"));
        Assert.DoesNotContain("uniqId", settings.Writes);
        Assert.All(f.Web.Requests, r => Assert.Equal(Born, r.Field("deviceId")));
    }

    [Theory]
    [InlineData(403)]
    [InlineData(400)]
    public void A_new_identity_the_server_refuses_gives_way_to_the_previous_one(int refusal)
    {
        var settings = new RecordingSettings();
        using var f = WithIdentity(settings);
        // Adoption takes effect at once, but the old identity moves to "previousUniqId" so that a
        // refusal can bring it back.
        Record(f, Given);
        Assert.Equal(Given, settings.GetString("uniqId"));
        Assert.Equal(Born, settings.GetString("previousUniqId"));

        f.Web.On("/cookbook", _ => ScriptedWeb.Json("{}", refusal));
        f.Run(s => s.CookbookCall());
        f.Settle();

        Assert.Equal(Born, f.Identity);
        Assert.Equal(Born, settings.GetString("uniqId"));
        Assert.False(settings.HasKey("previousUniqId"));
        // A second call shows that the restored identity is also the one sent, not merely the one
        // stored.
        f.Run(s => s.CookbookCall());
        f.Settle();
        Assert.Equal(Born, f.Web.Requests.Last().Field("deviceId"));
    }

    [Fact]
    public void A_new_identity_the_server_answers_is_settled_and_a_later_refusal_keeps_it()
    {
        var settings = new RecordingSettings();
        using var f = WithIdentity(settings);
        // The three replies must come in this order: a network failure leaves the question open, a
        // normal answer confirms the identity and drops the previous one, and only then does a 403
        // find nothing to go back to.
        Record(f, Given);

        // A server that is down says nothing about the identity: the previous one stays beside it.
        f.Web.On("/cookbook", _ => ScriptedWeb.NetworkDown());
        f.Run(s => s.CookbookCall());
        f.Settle();
        Assert.Equal(Born, settings.GetString("previousUniqId"));

        f.Web.On("/cookbook", "{}");
        f.Run(s => s.CookbookCall());
        f.Settle();
        Assert.False(settings.HasKey("previousUniqId"));

        f.Web.On("/cookbook", _ => ScriptedWeb.Json("{}", 403));
        f.Run(s => s.CookbookCall());
        f.Settle();
        Assert.Equal(Given, f.Identity);
        Assert.Equal(Given, settings.GetString("uniqId"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_identity_of_the_wrong_shape_gives_way_at_start_to_the_previous_one_or_a_fresh_one(bool previousKept)
    {
        var settings = new RecordingSettings();
        settings.SetString("uniqId", "../../" + new string('a', 200_000) + "\0");
        if (previousKept) settings.SetString("previousUniqId", Born);
        using var f = new ServerFixture(settings);

        // Without a previous identity the fresh one is random, so only its shape can be checked.
        // Either way the result must be stored again and "previousUniqId" removed.
        Assert.True(Yumlira.Protocol.DeviceIdentity.IsWellFormed(f.Identity));
        if (previousKept) Assert.Equal(Born, f.Identity);
        Assert.Equal(f.Identity, settings.GetString("uniqId"));
        Assert.False(settings.HasKey("previousUniqId"));
        f.Run(s => s.CookbookCall());
        f.Settle();
        Assert.Equal(f.Identity, f.Web.Requests.Last().Field("deviceId"));
    }
}
