/*
 * Tests the operator console over HTTP against a running test server: who may open it, how sign-in
 * and form tokens are enforced, and what its pages show and write. A test starts its own server,
 * adds an operator if it needs one, and talks to the console through AdminClient, while the game
 * side is played through a player from NewPlayerAsync. Redirects are not followed, so a test reads
 * their Location itself. A new player holds 500 coins, which is the figure that shows nothing was
 * written. AdminAddressTests covers the list of addresses that may reach the console.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Admin;

/// <summary>The operator console's web checks: off without an operator, nothing without sign-in, CSRF, addresses, grants.</summary>
public class AdminConsoleTests : ServerTests
{
    private const string Password = "correct horse battery";

    /// <summary>
    /// No operator is added here, so even the sign-in page answers 404.
    /// </summary>
    [Fact]
    public async Task Without_an_operator_the_console_does_not_exist()
    {
        await using var server = await StartAsync();
        using var admin = new AdminClient(server.Url);
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync("/admin")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync("/admin/signin")).Status);
    }

    /// <summary>
    /// A page asked for without a session leads to the sign-in form, while a post is refused
    /// outright with 403, so that nothing sent by an expired or foreign form is acted on.
    /// </summary>
    [Theory]
    [InlineData("GET", "/admin")]
    [InlineData("GET", "/admin/players?q=101")]
    [InlineData("GET", "/admin/players/101")]
    [InlineData("GET", "/admin/players/101/ledger")]
    [InlineData("GET", "/admin/content")]
    [InlineData("POST", "/admin/players/101/grant")]
    [InlineData("POST", "/admin/signout")]
    public async Task No_page_shows_and_nothing_is_written_without_signing_in(string method, string path)
    {
        await using var server = await StartAsync();
        await server.AddOperatorAsync("alice", Password);
        var player = await server.NewPlayerAsync();
        using var admin = new AdminClient(server.Url);
        var (status, body, location) = method == "GET"
            ? await admin.GetAsync(path)
            : await admin.PostAsync(path, ("currency", "coins"), ("amount", "50"), ("reason", "x"));
        if (method == "GET") Assert.Equal((HttpStatusCode.Redirect, "/admin/signin"), (status, location));
        else Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.DoesNotContain("Coins", body);
        // The stored balance is read directly, since a refusal in the answer alone would not prove
        // that no coins were written.
        Assert.Equal(500, (await server.ReadAsync(player.DeviceId))!.Coins);
    }

    [Fact]
    public async Task Sign_in_needs_the_right_password_and_the_forms_own_token()
    {
        await using var server = await StartAsync();
        await server.AddOperatorAsync("alice", Password);
        using var admin = new AdminClient(server.Url);
        // A wrong password and an unknown name get the same answer, so the status does not tell
        // which names exist.
        Assert.Equal(HttpStatusCode.Unauthorized, await admin.SignInAsync("alice", "not the password"));
        Assert.Equal(HttpStatusCode.Unauthorized, await admin.SignInAsync("mallory", Password));
        // A separate client with the right name and password: only the token is wrong, so the 403
        // can come from nothing else.
        using (var forged = new AdminClient(server.Url))
            Assert.Equal(HttpStatusCode.Forbidden, (await forged.PostAsync("/admin/signin", ("csrf", "made-up"), ("name", "alice"), ("password", Password))).Status);
        // The name is matched without regard to case, and the home page shows it as it was
        // registered, not as it was typed.
        Assert.Equal(HttpStatusCode.Redirect, await admin.SignInAsync("ALICE", Password));
        var home = await admin.GetAsync("/admin");
        Assert.Equal(HttpStatusCode.OK, home.Status);
        Assert.Contains("<span id=\"operator\">alice</span>", home.Body);

        // Signing out needs the token too. The redirect that follows shows that the session has
        // ended.
        await admin.PostAsync("/admin/signout", ("csrf", admin.Csrf));
        Assert.Equal("/admin/signin", (await admin.GetAsync("/admin")).Location);
    }

    [Fact]
    public async Task Operator_sign_ins_take_their_turn_of_the_password_hashing_with_the_social_ones()
    {
        // One hash at a time and no queue, so a single job in progress is enough to have the next
        // one turned away.
        await using var server = await StartAsync(o => (o.PasswordHashParallelism, o.PasswordHashQueue) = (1, 0));
        await server.AddOperatorAsync("alice", Password);
        using var admin = new AdminClient(server.Url);
        var work = server.Services.GetRequiredService<Yumlira.Server.Social.SocialIdentity>().PasswordWork;
        var release = new TaskCompletionSource();
        // Started but not awaited: it holds the only place until release is set, and so stands for
        // a social sign-in that is still hashing.
        var held = work.TryRunAsync(async () => await release.Task.ContinueWith(_ => 0), TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.TooManyRequests, await admin.SignInAsync("alice", Password));
        release.SetResult();
        // Awaited before the retry so that the place is free again. Ran being true also shows that
        // the job really held it, which makes it the cause of the 429 above.
        Assert.True((await held).Ran);
        Assert.Equal(HttpStatusCode.Redirect, await admin.SignInAsync("alice", Password));
    }

    /// <summary>
    /// Three ways to lack the token are tried in a signed-in session: an empty one, one with a
    /// single character changed, and no field at all.
    /// </summary>
    [Fact]
    public async Task A_grant_without_its_csrf_token_is_refused_and_writes_nothing()
    {
        await using var server = await StartAsync();
        await server.AddOperatorAsync("alice", Password);
        var player = await server.NewPlayerAsync();
        var id = (await player.InitAsync()).Player().Int("id");
        using var admin = new AdminClient(server.Url);
        await admin.SignInAsync("alice", Password);
        // The player's page is opened before Csrf is read, as an operator would open it before
        // filling in the form.
        await admin.GetAsync($"/admin/players/{id}");

        // One character changed: always another character, or a token that began with '0' would stay valid.
        var wrong = (admin.Csrf[0] == '0' ? "1" : "0") + admin.Csrf[1..];
        foreach (var token in new[] { "", wrong })
            Assert.Equal(HttpStatusCode.Forbidden,
                (await admin.PostAsync($"/admin/players/{id}/grant", ("csrf", token), ("currency", "coins"), ("amount", "50"), ("reason", "x"))).Status);
        Assert.Equal(HttpStatusCode.Forbidden,
            (await admin.PostAsync($"/admin/players/{id}/grant", ("currency", "coins"), ("amount", "50"), ("reason", "x"))).Status);
        // Read once after the three attempts, as one accepted grant would already have moved the
        // balance to 550.
        Assert.Equal(500, (await server.ReadAsync(player.DeviceId))!.Coins);
    }

    [Fact]
    public async Task The_front_page_shows_the_refusals_and_the_last_hour()
    {
        await using var server = await StartAsync();
        await server.AddOperatorAsync("alice", Password);
        var player = await server.NewPlayerAsync();
        var forged = SignedClient.Sign(player.DeviceId);
        // The signature is the last field of a signed form, so replacing the last entry leaves the
        // others as they were.
        forged[^1] = new("vh", "0123456789abcdef0123456789abcdef");
        // Sent twice to give the count of 2 expected for badSignature; the answers are not needed
        // and are disposed at once.
        for (var i = 0; i < 2; i++) (await player.SendAsync("/cookbook", forged)).Dispose();
        // Two minutes separate the refusals from the purchase, and both must still be counted in
        // the hour.
        server.Clock.AdvanceSeconds(120);
        await player.PostAsync("/buyIngredient", ("ingredient", "2"));
        using var admin = new AdminClient(server.Url);
        await admin.SignInAsync("alice", Password);

        var home = (await admin.GetAsync("/admin")).Body;
        Assert.Contains("<td>badSignature</td><td><span class=\"num\">2</span></td>", home);
        Assert.Contains("refusals: <b>2</b> this hour", home);
        Assert.Contains("players created: <b>1</b> this hour", home);
        Assert.Contains("coins spent: <b>9</b> this hour", home);
        Assert.Contains("Active players (distinct devices, last 5 minutes): <b id=\"active\">1</b>", home);
        // An hour on, the purchase has left the hourly figure and the player has left the
        // five-minute one.
        server.Clock.AdvanceSeconds(3600);
        var later = (await admin.GetAsync("/admin")).Body;
        Assert.Contains("coins spent: <b>0</b> this hour", later);
        Assert.Contains("<b id=\"active\">0</b>", later); // no game request in the last five minutes
    }

    /// <summary>
    /// Each row gives currency, amount, reason, the coins held afterwards and the message shown.
    /// From 500 coins, 50 makes 550 and -120 makes 380, while -501 would end at -1 and is refused
    /// whole. Zero, a word, an unknown currency and a blank reason are refused as well.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Grants => new()
    {
        { "coins", "50", "lost in a crash", 550, "+50 coins written to the ledger." },
        { "coins", "-120", "refund reversed", 380, "-120 coins written to the ledger." },
        { "coins", "-501", "more than held", 500, "The player holds less coins than that: nothing was taken." },
        { "coins", "0", "nothing", 500, "The amount is a whole number" },
        { "coins", "ten", "not a number", 500, "The amount is a whole number" },
        { "gold", "5", "no such purse", 500, "Pick a currency." },
        { "coins", "5", "  ", 500, "Give a reason" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public async Task Grants_and_take_backs_go_through_the_wallet_with_the_operator_in_the_ledger(
        string currency, string amount, string reason, int coinsAfter, string message)
    {
        await using var server = await StartAsync();
        await server.AddOperatorAsync("alice", Password);
        var player = await server.NewPlayerAsync();
        var id = (await player.InitAsync()).Player().Int("id");
        using var admin = new AdminClient(server.Url);
        await admin.SignInAsync("alice", Password);
        await admin.GetAsync($"/admin/players/{id}");

        var (status, _, location) = await admin.PostAsync($"/admin/players/{id}/grant",
            ("csrf", admin.Csrf), ("currency", currency), ("amount", amount), ("reason", reason));
        // Refused grants redirect too; the outcome is told on the page the redirect leads to.
        Assert.Equal(HttpStatusCode.Redirect, status);
        var page = await admin.GetAsync(location!);
        // Decoded first, so that characters the page writes as entities match the plain text of
        // the message.
        Assert.Contains(message, WebUtility.HtmlDecode(page.Body));
        Assert.Equal(coinsAfter, (await server.ReadAsync(player.DeviceId))!.Coins);
        // The filter leaves out rows from other sources, such as the opening purse, so only what
        // the operator did is counted.
        var rows = await server.Storage.QueryAsync("SELECT delta, reason FROM ledger WHERE player_id = @p AND reason LIKE 'operator%';", ("@p", (long)id));
        // An unchanged balance of 500 is taken to mean a refusal, so a new row for a grant that
        // succeeds must end at another figure. An accepted grant leaves exactly one row, holding
        // the difference and the operator's name before the reason.
        if (coinsAfter == 500) Assert.Empty(rows);
        else Assert.Equal((coinsAfter - 500L, "operator alice: " + reason), (Convert.ToInt64(Assert.Single(rows)[0]), (string)rows[0][1]));
        // The balance and the ledger have to agree after refusals as well as after grants.
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(server.Storage);
    }

    [Fact]
    public async Task Players_are_found_by_id_device_social_name_or_social_id_and_their_ledger_reads_newest_first()
    {
        await using var server = await StartAsync();
        await server.AddOperatorAsync("alice", Password);
        var player = await server.NewPlayerAsync();
        var id = (await player.InitAsync()).Player().Int("id");
        var (social, _) = await player.LinkSocialAsync("Chef Remy");
        // Fifty purchases fill one ledger page exactly and push the opening row onto the next.
        for (var i = 0; i < 50; i++) await player.PostAsync("/buyIngredient", ("ingredient", "2"));
        using var admin = new AdminClient(server.Url);
        await admin.SignInAsync("alice", Password);

        // The name is searched in lowercase to show that case does not matter. Each query leads
        // straight to the player's page, and a search without a result returns to the front page
        // with a notice.
        foreach (var query in new[] { id.ToString(), player.DeviceId, "chef remy", social })
            Assert.Equal($"/admin/players/{id}", (await admin.GetAsync("/admin/players?q=" + Uri.EscapeDataString(query))).Location);
        Assert.StartsWith("/admin?notice=", (await admin.GetAsync("/admin/players?q=nobody")).Location);

        var state = (await admin.GetAsync($"/admin/players/{id}")).Body;
        Assert.Contains("Chef Remy", state);
        Assert.DoesNotContain(player.DeviceId, state);
        var first = (await admin.GetAsync($"/admin/players/{id}/ledger?currency=coins")).Body;
        Assert.Equal(50, Count(first, "<td>coins</td>"));
        // A purchase also has an entry for the ingredient itself, which the coins filter must
        // leave out. Only the text after the table's start is searched, since the page may name
        // the item outside it.
        Assert.DoesNotContain("ingredient:2", first.Split("<table id=\"rows\">")[1]);
        // The link is taken from the HTML as a reader would follow it; its escaped ampersands have
        // to be turned back before it can be requested.
        var older = System.Text.RegularExpressions.Regex.Match(first, "id=\"older\" href=\"([^\"]+)\"").Groups[1].Value.Replace("&amp;", "&");
        var second = (await admin.GetAsync(older)).Body;
        // 50 purchases and the opening purse: the opening row alone is on the second page.
        Assert.Equal((1, true), (Count(second, "<td>coins</td>"), second.Contains("opening")));
        // Balances after each row, from the newest (what the player holds) down to the opening purse.
        var coins = (await server.ReadAsync(player.DeviceId))!.Coins;
        // Cutting at the row ends puts the heading in piece 0 and the newest entry in piece 1,
        // whose balance must equal what the player holds now.
        Assert.Contains($"<td><span class=\"num balance\">{coins}</span></td>", first.Split("<table id=\"rows\">")[1].Split("</tr>")[1]);
        Assert.Contains("<td><span class=\"num balance\">500</span></td><td>opening</td>", second);
        // Without a currency filter the entries of different currencies stand together, so a
        // running balance is not shown.
        var all = (await admin.GetAsync($"/admin/players/{id}/ledger")).Body;
        Assert.Contains("<td>ingredient:2 (Egg)</td>", all);
        Assert.DoesNotContain("balance", all);
        Assert.Equal(HttpStatusCode.NotFound, (await admin.GetAsync("/admin/players/999999")).Status);
    }

    /// <summary>
    /// Counts by removal: taking out "&lt;td&gt;coins&lt;/td&gt;", 14 characters long, 50 times
    /// shortens the text by 700, and 700 / 14 = 50. The part must not be empty, as Replace throws
    /// on that.
    /// </summary>
    private static int Count(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;
}

/// <summary>AdminAddresses: from any other address the console is refused, sign-in page included.</summary>
public class AdminAddressTests
{
    /// <summary>
    /// The test client connects from the local machine, so the first two lists shut it out and the
    /// last two let it in. A list is separated by commas and may mix single addresses with ranges,
    /// in IPv4 and IPv6.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.0/24", HttpStatusCode.Forbidden)]
    [InlineData("10.1.2.3, 192.168.0.0/16", HttpStatusCode.Forbidden)]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("127.0.0.0/8, ::1", HttpStatusCode.OK)]
    public async Task The_console_answers_only_the_configured_addresses(string addresses, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(configure: o => o.AdminAddresses = addresses);
        await server.AddOperatorAsync("alice", "correct horse battery");
        using var admin = new AdminClient(server.Url);
        Assert.Equal(expected, (await admin.GetAsync("/admin/signin")).Status);
        if (expected == HttpStatusCode.Forbidden)
        {
            // Even the right name and password get 403 and not a redirect, so signing in is no way
            // round the list.
            Assert.Equal(HttpStatusCode.Forbidden, await admin.SignInAsync("alice", "correct horse battery"));
            Assert.Equal(HttpStatusCode.Forbidden, (await admin.GetAsync("/admin")).Status);
        }
        // The game itself is not behind the console's list.
        Assert.True((await server.NewPlayerAsync()).DeviceId.Length > 0);
    }
}
