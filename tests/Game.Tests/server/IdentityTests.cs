/*
 * Checks where the device identity comes from and how long it lasts: created on the first start,
 * stored under "uniqId", sent as deviceId and read back on later starts. Restarts are simulated by
 * building a second ServerFixture on the same RecordingSettings. The MD5 helper is pinned here
 * against fixed digests.
 */
using System.Text.RegularExpressions;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class IdentityTests
{
    [Fact]
    public void A_fresh_install_creates_a_hexadecimal_identity_sends_it_and_keeps_it_for_the_next_start()
    {
        var settings = new RecordingSettings();
        string first;
        using (var f = new ServerFixture(settings))
        {
            first = f.Identity;
            Assert.Matches(new Regex("^[0-9a-f]{32}$"), first);
            Assert.Equal(first, settings.GetString("uniqId"));
            f.StartUp("{}");
            Assert.Equal(first, f.Web.To("/init").Single().Field("deviceId"));
        }

        // Clearing the log before the second start lets the empty check prove that an existing
        // identity is only read, not written again.
        settings.Writes.Clear();
        using var again = new ServerFixture(settings);
        Assert.Equal(first, again.Identity);
        Assert.Empty(settings.Writes);
    }

    [Fact]
    public void Two_installs_of_the_same_device_get_different_identities()
    {
        // Each fixture gets its own settings, so nothing carries over. Different results on one
        // machine show that the identity is not derived from the device.
        string a, b;
        using (var f = new ServerFixture()) a = f.Identity;
        using (var f = new ServerFixture()) b = f.Identity;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Init_rereads_the_identity_and_the_social_account_from_the_stored_settings()
    {
        var settings = new RecordingSettings();
        settings.SetString("uniqId", "0123456789abcdef0123456789abcdef");
        settings.SetString("playerFbId", "10001");
        settings.SetString("playerFbName", "Léa");
        using var f = new ServerFixture(settings);
        Assert.Equal("0123456789abcdef0123456789abcdef", f.Identity);
        Assert.Equal("10001", AppData.playerFbId);
        Assert.Equal("Léa", AppData.playerFbName);

        // The stored identity and the account in memory are both changed behind the game's back,
        // so the values seen after Init can only have come from the settings.
        settings.SetString("uniqId", "fedcba9876543210fedcba9876543210");
        AppData.playerFbId = "";
        f.Run(s => s.Init());
        Assert.Equal("fedcba9876543210fedcba9876543210", f.Identity);
        Assert.Equal("10001", AppData.playerFbId);
    }

    /// <summary>
    /// The accented and emoji rows give these digests only if the text is hashed as UTF-8; another
    /// encoding would change them while leaving the plain ASCII rows intact.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    [InlineData("Crème brûlée 🍮", "94f84c5759b7a8e41d52400490398b21")]
    public void Md5_gives_32_lowercase_digits_of_the_utf8_digest(string text, string digest) =>
        Assert.Equal(digest, AppTools.Md5(text));
}
