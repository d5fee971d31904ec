/*
 * Checks what a client receives at startup and what must outlast it. Most tests send an init and
 * inspect its JSON: the player, the catalogues, the names in the asked language and the popup
 * flags. A client keeps its device id between calls, so a second init reaches the same player.
 * Others restart the server to show that a confirmed change was stored, or read the refusal counts
 * from the health address.
 */
using System.Text.Json.Nodes;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class StartupTests : ServerTests
{
    /// <summary>
    /// A missing member and a JSON null both read as null in the check, so each of these needs a
    /// real value, even if it is empty or 0.
    /// </summary>
    private static readonly string[] PlayerMembers =
    [
        "id", "lastmenu", "lockednextmenu", "lastviewablemenu", "lastbuyedutensil", "sales", "fbid", "first_name", "hash",
        "topright", "dailybonus", "giftbonus", "bonuslink", "coins", "diamonds", "puzzlepieces", "energy", "cookingslots",
        "serverVersion", "next_reload", "new_player", "newmenu", "popupVip", "invitehint", "nativeshare", "nativerate",
    ];

    [Fact]
    public async Task A_new_device_gets_a_new_player_with_every_catalogue()
    {
        await using var server = await StartAsync();
        var init = await server.Client().InitAsync();

        var player = init.Player();
        foreach (var member in PlayerMembers) Assert.True(player[member] != null, $"player lacks {member}");
        Assert.Equal(2, player.Int("serverVersion"));
        Assert.True(player.Int("id") > 1, "id 1 reads as 'no player yet' on the client");
        Assert.True(player["new_player"]!.GetValue<bool>());
        Assert.Equal((500, 10, 20, 2, 1), (player.Int("coins"), player.Int("diamonds"), player.Int("energy"),
            player.Int("cookingslots"), player.Int("lastmenu")));
        // Energy is full at 20, yet the countdown still shows the whole 600 seconds.
        Assert.Equal(600, player.Int("next_reload"));
        Assert.Equal(1, player.Int("dailybonus"));

        foreach (var member in new[] { "texts", "collection", "upgrades", "utensils", "cookings", "commands", "challenges", "shop", "shop2" })
            Assert.True(init[member] != null, $"reply lacks {member}");

        var menus = init["collection"]!["menus"]!["objects"]!.AsObject();
        Assert.Equal(10, menus.Count);
        // The catalogue must contain menus of each size, with three, four and five recipes.
        Assert.Contains(menus, m => m.Value!["recipes"]!.AsArray().Count == 3);
        Assert.Contains(menus, m => m.Value!["recipes"]!.AsArray().Count == 4);
        Assert.Contains(menus, m => m.Value!["recipes"]!.AsArray().Count == 5);
        var firstMenu = menus["1"]!["recipes"]!.AsArray().Select(r => r!.GetValue<int>()).ToList();
        // Counts the recipes of the first menu with at least one copy owned: a new player starts
        // with exactly two.
        Assert.Equal(2, firstMenu.Count(id => init.Recipe(id).Int("nb") >= 1));

        Assert.Equal(9, init["utensils"]!.AsArray().Count);
        Assert.Equal(6, init["upgrades"]!.AsObject().Count);
        // Both shops are joined and compared as one sequence, so the order of the items is checked
        // along with their names.
        Assert.Equal(["10_diamonds", "50_diamonds", "400_coins", "2000_coins", "1_recipe", "3_recipes"],
            init["shop"]!.AsArray().Concat(init["shop2"]!.AsArray()).Select(i => i.Str("name")));
        var challengeTypes = init["challenges"]!.AsArray().Select(c => c.Str("type")).ToList();
        // Equal counts mean that no challenge type appears twice.
        Assert.Equal(challengeTypes.Count, challengeTypes.Distinct().Count());
        var firstOrder = Assert.Single(init["commands"]!.AsArray());
        Assert.True(init.Recipe(firstOrder.Int("recipe")).Int("nb") >= 1, "the first order asks for an owned recipe");
    }

    /// <summary>
    /// The language is taken from a form like `French (fr)`. A bare `fr` or an empty field falls
    /// back to English.
    /// </summary>
    [Theory]
    [InlineData("French (fr)", "Œuf au plat", "Couteau de chef")]
    [InlineData("English (en)", "Fried Egg", "Chef's Knife")]
    [InlineData("", "Fried Egg", "Chef's Knife")]
    [InlineData("fr", "Fried Egg", "Chef's Knife")]
    public async Task Names_follow_the_locale_field(string locale, string recipe1, string utensil1)
    {
        await using var server = await StartAsync();
        var init = await server.Client().InitAsync(locale);
        Assert.Equal(recipe1, init["texts"]!["recipes"]!.Str("1"));
        Assert.Equal(utensil1, init["utensils"]![0]!.Str("name"));
        // The same text is expected for each locale: upgrade names are not translated, unlike
        // recipes and utensils.
        Assert.Equal("knife", init["texts"]!["upgrades"]!.Str("1"));
    }

    [Fact]
    public async Task A_known_device_keeps_its_player_and_is_greeted_only_now_and_then()
    {
        await using var server = await StartAsync();
        var client = server.Client();
        var first = await client.InitAsync();
        // Sent at once, with the clock unmoved, so the greeting period can't have passed.
        var second = await client.InitAsync();

        Assert.Equal(first.Player().Int("id"), second.Player().Int("id"));
        Assert.False(second.Player()["new_player"]!.GetValue<bool>());
        // The one combination of flags that shows no popup, until the greeting period has passed.
        Assert.Equal((1, 1, 1), Flags(second));
        // Seven hours are enough for the greeting to be due again, which turns all three flags
        // back to 0.
        server.Clock.Advance(TimeSpan.FromHours(7));
        var later = await client.InitAsync();
        Assert.Equal((0, 0, 0), Flags(later));
    }

    private static (int, int, int) Flags(JsonObject init) =>
        (init.Player().Int("invitehint"), init.Player().Int("nativeshare"), init.Player().Int("nativerate"));

    [Fact]
    public async Task Acknowledged_changes_survive_a_restart()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var cook = await client.PostAsync("/cook", ("recipeId", "1"));
        Assert.Equal("ok", cook.Str("result"));

        // Restarts after the reply was received, so what was answered with `ok` has to come back
        // from storage.
        await server.RestartAsync();
        var init = await client.InitAsync();
        var cooking = Assert.Single(init["cookings"]!.AsArray());
        // The same hash shows that this is the dish started earlier and not a new one.
        Assert.Equal(cook.Str("hash"), cooking.Str("hash"));
        // A new player holds 14 of ingredient 2 and the dish took 2, so 12 must be left: the cost
        // was stored together with the cooking.
        Assert.Equal(14 - 2, init.Ingredient(2).Int("nb"));
    }

    [Fact]
    public async Task Health_answers_with_the_refusal_counts()
    {
        await using var server = await StartAsync();
        // The form carries only two fields, so it is refused and counted under `wrongFields`. The
        // server is new, which makes the expected count exactly 1.
        await server.Http.PostAsync("/api/init", new StringContent("deviceId=x&vh=y", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"), TestContext.Current.CancellationToken);
        var health = JsonNode.Parse(await server.Http.GetStringAsync("/health", TestContext.Current.CancellationToken))!;
        Assert.Equal("ok", health.Str("status"));
        Assert.Equal(1, health["refused"]!.Int("wrongFields"));
    }
}
