/*
 * Crosses each server call with each Shape of bad reply and runs all pairs through Check. Check
 * starts a game with the Held state, makes one call that gets the bad answer, and verifies the
 * indicator, the retry panel, the identity and the held values. It then lets the game load a good
 * start-up reply to prove that it can carry on. The theories differ only in the group of paths
 * they cover.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

/// <summary>
/// Every call the game makes, answered in every bad way a server or a network can answer: the
/// game raises nothing, never leaves the loading indicator up, offers the retry after a failed
/// request, and keeps the coins, dishes, orders and identity the player holds.
/// </summary>
public class MalformedReplyTests
{
    /// <summary>
    /// Start-up reply that gives the player something to lose: 40 coins, three dishes of recipe 12,
    /// one order and one finished challenge not yet claimed. The text "40" must occur only as the
    /// coins, because Check replaces it throughout to build the second reply.
    /// </summary>
    const string Held =
        "{\"player\":{\"id\":7,\"coins\":40,\"diamonds\":6,\"energy\":5,\"cookingslots\":2,\"lastmenu\":1,\"lastviewablemenu\":1,\"fbid\":\"10001\"},"
        + "\"collection\":{\"recipes\":{\"objects\":{\"12\":{\"id\":12,\"menu\":1,\"nb\":3,\"name\":\"Tarte\"}}}},"
        + "\"commands\":[{\"id\":1,\"recipe\":12,\"nb\":1}],\"challenges\":[{\"id\":5,\"nb\":3,\"current\":3,\"reclaimed\":0}]}";

    /// <summary>How a reply goes wrong; "held" shapes must leave every held value as it was.</summary>
    public sealed record Shape(string Name, Func<WebResponse> Answer, bool Transport, bool KeepsHeld);

    static WebResponse Body(string body, int status = 200) => ScriptedWeb.Json(body, status);

    /// <summary>
    /// Transport marks failures of the request itself, whose retry depends on the endpoint.
    /// KeepsHeld is false for the two "ok" shapes, since an accepted reply may change the state
    /// however odd its values. Check uses the names as keys, so they must be unique, and it
    /// recognises the accepted shapes by the prefix "ok".
    /// </summary>
    public static readonly Shape[] Shapes =
    {
        new("not JSON", () => Body("<html>Bad Gateway</html>"), false, true),
        new("empty", () => Body(""), false, true),
        new("an array", () => Body("[{\"result\":\"ok\"}]"), false, true),
        new("a bare number", () => Body("42"), false, true),
        new("fields missing", () => Body("{}"), false, true),
        new("wrong types", () => Body(
            "{\"result\":{\"ok\":1},\"player\":\"x\",\"collection\":\"x\",\"commands\":{\"id\":1},\"challenges\":7,\"hash\":{},"
            + "\"recipes\":\"x\",\"ingredients\":5,\"upgrades\":\"x\",\"nb\":\"many\",\"shareUrl\":{},\"market\":[],\"utensil\":\"x\","
            + "\"reward\":{},\"newId\":[],\"shop\":1,\"shop2\":\"x\",\"texts\":[],\"cookings\":\"x\"}"), false, true),
        new("ok with huge and negative numbers", () => Body(
            "{\"result\":\"ok\",\"player\":{\"id\":7,\"coins\":1e400,\"diamonds\":-99999999999999999999,\"energy\":-3,\"cookingslots\":-1,"
            + "\"lastmenu\":1,\"lastviewablemenu\":1,\"next_reload\":-5},\"nb\":-4,\"puzzle\":-2,\"coins\":-1e30,\"reward\":\"coins\","
            + "\"recipes\":[{\"id\":12,\"nb\":-9,\"menu\":1}],\"ingredients\":[{\"id\":3,\"nb\":-7}],\"commands\":[{\"id\":1,\"recipe\":12,\"nb\":-2}],"
            + "\"challenges\":[{\"id\":5,\"nb\":-1,\"current\":1e300,\"reclaimed\":0}]}"), false, false),
        new("ok naming what the catalogues lack", () => Body(
            "{\"result\":\"ok\",\"reward\":\"recipe\",\"recipes\":[{\"id\":987654,\"menu\":77,\"img\":\"nope\"}],\"ingredients\":[{\"id\":55555,\"nb\":2}],"
            + "\"commands\":[{\"id\":1,\"recipe\":424242,\"nb\":2}],\"challenges\":[{\"id\":9,\"type\":\"zzz\",\"nb\":1,\"current\":1,\"reclaimed\":0}],"
            + "\"utensil\":{\"id\":999,\"name\":\"?\",\"img\":\"../../etc\"},\"market\":\"open\",\"nb\":3,\"price\":10,\"price_type\":\"ruby\","
            + "\"upgrades\":{\"31337\":{\"id\":31337}},\"result2\":\"recipes\"}"), false, false),
        new("HTTP 500 with JSON", () => Body("{\"result\":\"ok\",\"player\":{\"coins\":0}}", 500), true, true),
        new("HTTP 429", () => Body("", 429), true, true),
        new("network down", ScriptedWeb.NetworkDown, true, true),
        // The web client's own time-out surfaces as a cancellation the game did not ask for.
        new("timed out", () => throw new TaskCanceledException("The request was canceled due to the configured HttpClient.Timeout"), true, true),
    };

    /// <summary>
    /// Pairs each path with each shape, so three paths and twelve shapes give 36 cases. Only the
    /// shape's name goes into the test data; Check finds the shape by it.
    /// </summary>
    static IEnumerable<object[]> Cross(params string[] paths) =>
        from p in paths from s in Shapes select new object[] { p, s.Name };

    /// <summary>
    /// Each path listed in these groups needs an entry in EndpointTable.All, which tells Check how
    /// to make the call. A new endpoint is only covered once it is added to a group.
    /// </summary>
    public static IEnumerable<object[]> StartUpAndAccount() => Cross("/init", "/fbConnected", "/serverDebug");
    public static IEnumerable<object[]> CookbookCalls() => Cross("/cookbook", "/cook", "/completedcook", "/completemenu", "/buyUtensil", "/buyIngredient", "/ingredientMarket");
    public static IEnumerable<object[]> MachineAndGifts() => Cross("/slotmachineplay", "/dailyGift", "/bonusGift", "/getOneGift", "/helpsGift");
    public static IEnumerable<object[]> OrdersAndChallenges() => Cross("/sellRecipe", "/commandsReload", "/challengeReclaim");
    public static IEnumerable<object[]> UpgradesAndShop() => Cross("/upgrades", "/upgrade", "/upgradeNew", "/buyItem");
    public static IEnumerable<object[]> SocialCalls() => Cross("/fbConnectedForEnergy", "/fbInvitesForEnergy", "/fbPublishedLink", "/getNativeShareLink", "/openedRateApp", "/invitationsNew");

    [Theory, MemberData(nameof(StartUpAndAccount))]
    public void Start_up_and_account_calls(string path, string shape) => Check(path, shape);

    [Theory, MemberData(nameof(CookbookCalls))]
    public void Cookbook_and_cooking_calls(string path, string shape) => Check(path, shape);

    [Theory, MemberData(nameof(MachineAndGifts))]
    public void Machine_and_gift_calls(string path, string shape) => Check(path, shape);

    [Theory, MemberData(nameof(OrdersAndChallenges))]
    public void Order_and_challenge_calls(string path, string shape) => Check(path, shape);

    [Theory, MemberData(nameof(UpgradesAndShop))]
    public void Upgrade_and_shop_calls(string path, string shape) => Check(path, shape);

    [Theory, MemberData(nameof(SocialCalls))]
    public void Social_calls(string path, string shape) => Check(path, shape);

    /// <summary>Coins, diamonds, energy, account, dishes of the held recipe, orders, challenges, running cookings.</summary>
    static object[] HeldValues() => new object[]
    {
        AppData.playerCoins, AppData.playerDiamonds, AppData.playerEnergy, AppData.playerFbId, Dishes(),
        Reply.Count(AppData.commands), Reply.Count(AppData.challenges), AppData.cookingObjects.Count,
    };

    /// <summary>
    /// Reads the count through the lenient reader, so a damaged cookbook gives 0 and shows up as a
    /// lost dish instead of raising an exception.
    /// </summary>
    static int Dishes() => Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", "12", "nb"));

    static void Check(string path, string shapeName)
    {
        var shape = Shapes.Single(s => s.Name == shapeName);
        var endpoint = EndpointTable.All[path];
        using var f = new ServerFixture();
        f.StartUp(Held);
        // Guards against a false pass: had the held state not loaded, "nothing changed" would be
        // true of an empty game.
        Assert.Equal((40, 3), (AppData.playerCoins, Dishes()));
        var identity = f.Identity;
        // Takes the values and counts themselves, so changes the call makes to the underlying
        // collections cannot alter this snapshot.
        var before = HeldValues();

        // The answer is produced when the request arrives, so the timed-out shape throws inside
        // the web call and not here.
        f.Web.On(path, _ => shape.Answer());
        f.Run(s =>
        {
            // For these endpoints the indicator is raised by the code that makes the call, so the
            // test raises it; otherwise the later check would pass without the reply having taken
            // anything down.
            if (endpoint.Indicator == LoadingIndicator.Caller) f.App.ShowLoading(true);
            endpoint.Call(s);
        });
        f.Host.Step(1f);

        Assert.Empty(f.Exceptions);
        Assert.False(f.Visible(f.Spinner), "the loading indicator goes away");
        // For a failed request the endpoint decides whether the retry is offered. For a readable
        // response only start-up offers it, and only when the body is no JSON object: "empty" on
        // "/init" expects the panel, while "empty" on "/cook" or "fields missing" on "/init" does
        // not.
        bool retry = shape.Transport ? endpoint.ChecksTransport : path == "/init" && shapeName != "fields missing" && shapeName != "wrong types"
                                                                  && !shapeName.StartsWith("ok", StringComparison.Ordinal);
        Assert.Equal(retry, f.Visible(f.Panel));
        // A start-up that goes ahead despite a damaged reply must also lift the fade, or the
        // player would face a covered screen with no retry button.
        if (!retry && path == "/init") Assert.False(f.Visible(f.Fade), "the game is not left behind the fade");
        Assert.Equal(identity, f.Identity);
        Assert.Equal(identity, Services.Settings.GetString("uniqId"));
        if (shape.KeepsHeld)
        {
            // The first four values are coins, diamonds, energy and account. Dishes, orders,
            // challenges and cookings are left out of the start-up comparison because that reply
            // replaces them.
            var after = HeldValues();
            // A start-up reply replaces the whole state: only the player's record is held through a damaged one.
            if (path == "/init" && !retry) Assert.Equal(before[..4], after[..4]);
            else Assert.Equal(before, after);
        }

        // The game goes on: the retry, or the next start-up, loads the held state again.
        f.Web.On("/init", Held.Replace("40", "41"));
        // Either way a new "/init" request follows. The scripted reply now holds 41 coins, so
        // seeing 41 proves that the state was really loaded again and not just left over.
        f.Run(_ => { if (f.Visible(f.Panel)) f.App.TryReconnect(); else f.App.AppResume(); });
        f.Host.Step(1f);
        Assert.Equal((41, 3), (AppData.playerCoins, Dishes()));
        Assert.False(f.Visible(f.Panel));
        Assert.False(f.Visible(f.Fade));
        Assert.Empty(f.Exceptions);
    }
}
