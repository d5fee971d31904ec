/*
 * Runs one request per row against a freshly started server and compares the whole body with a
 * stored file. The player is created through init, then EditAsync overwrites its state with Setup,
 * and only then is the signed request sent. Setup and the rows belong together: several rows are
 * refused because of what Setup puts in or leaves out. Changing a value in Setup can therefore
 * change many expected files.
 */
using System.Net;
using Yumlira.Server.Players;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Protocol;

/// <summary>
/// The replies the client reads whole, byte for byte as the server wrote them when the client's reading rules
/// were settled (files in ReplyBytes/). A player with a little of everything, on a stopped clock, so nothing random shows.
/// </summary>
public class ReplyBytesTests
{
    /// <summary>
    /// Fixed, since a random id would make a reply that carries it differ from run to run.
    /// </summary>
    private const string Device = "golden-device-0001";

    /// <summary>
    /// The first value is also the file name without .json. Rows named "-refused" still expect
    /// status 200, because the game's refusals travel inside the JSON body.
    /// </summary>
    public static TheoryData<string, string, (string, string)[]> Replies => new()
    {
        { "init-en", "/init", [("fbId", ""), ("platform", "android"), ("locale", "English (en)")] },
        { "init-fr", "/init", [("fbId", ""), ("platform", "android"), ("locale", "French (fr)")] },
        { "cookbook", "/cookbook", [] },
        { "upgrades", "/upgrades", [] },
        { "commandsReload", "/commandsReload", [] },
        { "ingredientMarket", "/ingredientMarket", [("ingredient", "2")] },
        { "challengeReclaim-refused", "/challengeReclaim", [("challengeId", "1")] },
        { "buyUtensil-refused", "/buyUtensil", [("utensilId", "2")] },
        { "cook-refused", "/cook", [("recipeId", "999")] },
        { "completedcook-refused", "/completedcook", [("recipeId", "3"), ("hash", "not-a-cooking")] },
        { "completemenu-refused", "/completemenu", [] },
        { "buyIngredient", "/buyIngredient", [("ingredient", "2")] },
        { "sellRecipe-refused", "/sellRecipe", [("commandId", "999")] },
        { "upgradeNew-refused", "/upgradeNew", [("key", "1"), ("to", "40")] },
        { "buyItem-refused", "/buyItem", [("key", "no-such-item")] },
        { "fbConnectedForEnergy-refused", "/fbConnectedForEnergy", [("fbId", "abcdef0123456789abcdef0123456789")] },
        { "getOneGift-refused", "/getOneGift", [] },
        { "helpsGift", "/helpsGift", [] },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task A_reply_keeps_the_bytes_the_client_was_built_against(string name, string path, (string, string)[] fields)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.Client(Device);
        // Must come before the edit, which needs a stored player. It also means the init rows
        // record a second start by a known player, not the creation of one.
        await client.InitAsync();
        await server.EditAsync(Device, Setup);

        using var response = await client.SendAsync(path, SignedClient.Sign(Device, fields));
        var body = await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // Content-Length counts bytes, so it is compared with the raw array and not with the
        // decoded text.
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        // Read from the build output directory, so a new expected file has to be copied there by
        // the project.
        var expected = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "Protocol", "ReplyBytes", name + ".json"), TestContext.Current.CancellationToken);
        // Compared as text so that a failure shows readable JSON. ReadAllTextAsync drops a byte
        // order mark from the file but GetString keeps one, so a body that began with one would
        // fail.
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(body));
    }

    /// <summary>Held recipes and ingredients, raised upgrades, one cooking, a full order list and challenges, a greeting already shown.</summary>
    private static void Setup(PlayerState s)
    {
        // A new ManualClock has to show the same instant as the server's own, or the times below
        // would shift against the reply.
        var now = new ManualClock().GetUtcNow().ToUnixTimeSeconds();
        s.Coins = 1234;
        s.Diamonds = 7;
        s.PuzzlePieces = 3;
        s.Energy = 12;
        s.EnergySince = now - 100;
        s.Sales = 4;
        s.FbId = "fb-friend-42";
        s.Recipes = new() { [1] = 3, [2] = 1, [3] = 2 };
        s.Ingredients = new() { [1] = 5, [2] = 9, [5] = 1 };
        // Key 1 stands at 2, while the upgradeNew row asks for 40.
        s.Upgrades = new() { [1] = 2, [2] = 1, [3] = 4 };
        // Begun 15 seconds before the stopped clock. The completedcook row names the same recipe
        // but a hash that is not this one.
        s.Cookings = [new CookingState { Hash = "h-1", RecipeId = 3, StartedAt = now - 15 }];
        // The sellRecipe row asks for 999, which is not this order's Id.
        s.Orders = [new OrderState { Id = 8, Recipe = 1, Nb = 2, Price = 90, Avatar = 3 }];
        s.NextOrderAt = 0;
        // Only challenge 2 has reached its number (3 of 3). Challenge 1 stands at 2 of 5, which is
        // why the challengeReclaim row for it is refused.
        s.Challenges =
        [
            new ChallengeState { Id = 1, Type = "cxd", Target = 0, TargetType = "", Nb = 5, Current = 2, Reward = 60, RewardType = "coins" },
            new ChallengeState { Id = 2, Type = "cxdi", Target = 3, TargetType = "recipe", Nb = 3, Current = 3, Reward = 4, RewardType = "energy" },
            new ChallengeState { Id = 3, Type = "sxd", Target = 0, TargetType = "", Nb = 4, Current = 0, Reward = 80, RewardType = "coins" },
            new ChallengeState { Id = 4, Type = "sxdi", Target = 1, TargetType = "recipe", Nb = 2, Current = 1, Reward = 2, RewardType = "diamonds" },
        ];
        s.PendingHelps = [2];
        s.PendingLinkBonuses = 1;
        s.IsNew = false;
        s.LastGreetingAt = now;
    }
}
