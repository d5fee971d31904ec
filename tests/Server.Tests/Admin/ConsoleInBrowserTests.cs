/*
 * Drives the admin pages in a real browser against a server running as a child process, then
 * cross-checks the result through the game API and the server's output. A separate run first
 * stores the operator account in the same database, and a signed game client creates a player and
 * spends some coins. Each page step builds on the one before it, because the expected balances and
 * ledger rows accumulate.
 */
using OpenQA.Selenium;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Admin;

/// <summary>The console in a real browser: an operator signs in, finds a player, grants 50 coins and reads the ledger row.</summary>
public class ConsoleInBrowserTests
{
    [Fact]
    public async Task An_operator_signs_in_finds_a_player_grants_fifty_coins_and_reads_the_ledger_row()
    {
        using var browser = Chromium.Start();
        // Locals are disposed in reverse order: the server first, then the database it uses, then
        // the browser.
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        // The account has to be stored before the browser signs in, so this run is awaited and its
        // exit code checked. The password ends in a newline here, but is typed into the form
        // without one.
        var (made, said, error) = await ChildServer.RunAsync(storage.Path_, null, "correct horse battery\n", "operator-add", "alice");
        Assert.True(made == 0, error);
        Assert.Contains("Operator alice saved", said);
        using var server = await ChildServer.StartAsync(storage.Path_);
        var player = new SignedClient(() => server.Http, SignedClient.NewDeviceId());
        var id = (await player.InitAsync()).Player().Int("id");
        // This costs 9 of the opening 500 coins, which gives the 491 below and, after the grant of
        // 50, the 541.
        await player.PostAsync("/buyIngredient", ("ingredient", "2"));
        var url = server.Http.BaseAddress!.ToString().TrimEnd('/');

        browser.Navigate().GoToUrl(url + "/admin");
        Assert.EndsWith("/admin/signin", browser.Url);
        Chromium.Keep(browser, "1-signin");
        browser.FindElement(By.Id("name")).SendKeys("alice");
        browser.FindElement(By.Id("password")).SendKeys("correct horse battery");
        Chromium.ClickToNewPage(browser, By.Id("signin"));
        Assert.Equal("alice", browser.FindElement(By.Id("operator")).Text);
        Chromium.Keep(browser, "2-home");

        browser.FindElement(By.Id("query")).SendKeys(player.DeviceId);
        Chromium.ClickToNewPage(browser, By.Id("find"));
        Assert.EndsWith($"/admin/players/{id}", browser.Url);
        Assert.Contains("Coins 491", browser.FindElement(By.Id("state")).Text);

        browser.FindElement(By.Id("amount")).SendKeys("50");
        browser.FindElement(By.Id("reason")).SendKeys("coins lost in a crash, ticket 812");
        Chromium.ClickToNewPage(browser, By.Id("grant"));
        Assert.Equal("+50 coins written to the ledger.", browser.FindElement(By.Id("notice")).Text);
        Assert.Contains("Coins 541", browser.FindElement(By.Id("state")).Text);
        Chromium.Keep(browser, "3-player");

        Chromium.ClickToNewPage(browser, By.Id("ledger"));
        // The first row is the header and the newest entry follows it, so the grant is the second
        // child.
        var newest = browser.FindElement(By.CssSelector("#rows tr:nth-child(2)")).FindElements(By.TagName("td")).Select(td => td.Text).ToList();
        Assert.Equal(["coins", "+50", "operator alice: coins lost in a crash, ticket 812"], newest.Skip(2));
        Chromium.Keep(browser, "4-ledger");
        // One currency: each row with what the player held just after it.
        browser.FindElement(By.CssSelector("#filter option[value='coins']")).Click();
        Chromium.ClickToNewPage(browser, By.Id("apply"));
        // Cells four and five are the change and the balance after it. Read from the oldest row
        // up: 0 + 500 = 500, 500 - 9 = 491, 491 + 50 = 541.
        var coins = browser.FindElements(By.CssSelector("#rows tr")).Skip(1)
            .Select(tr => tr.FindElements(By.TagName("td")).Select(td => td.Text).Skip(3).Take(2).ToList()).ToList();
        Assert.Equal([["+50", "541"], ["-9", "491"], ["+500", "500"]], coins);
        Chromium.Keep(browser, "5-coins");
        Chromium.ClickToNewPage(browser, By.LinkText("Content"));
        Assert.Contains("maxEnergy 20", browser.FindElement(By.Id("rules")).Text);
        Chromium.Keep(browser, "6-content");

        // A fresh client with the same device id reaches the same player, so the grant is seen by
        // the game too.
        Assert.Equal(541, (await new SignedClient(() => server.Http, player.DeviceId).InitAsync()).Player().Int("coins"));
        await server.StopAsync();
        Assert.Contains(server.Output, l => l.Contains($"Operator alice changed the coins of player {id} by 50: coins lost in a crash, ticket 812"));
        Assert.Contains(server.Output, l => l.Contains("Operator alice signed in"));
    }
}
