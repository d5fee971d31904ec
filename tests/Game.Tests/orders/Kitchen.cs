/*
 * Builds the game that the order and challenge tests play with, and offers short ways to make its
 * JSON and look into its state. The constructor scripts the start-up reply first, then gives focus
 * and steps, so the reply is in place when the game asks for it. The static builders return raw
 * JSON text that tests combine into replies. The readers go through static controllers and
 * AppData, so they show the latest launched game even when called on an earlier Kitchen.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Orders;

/// <summary>
/// A launched game whose start-up reply carries a small cookbook (recipe 7 "Tomato soup" of menu 1,
/// recipe 8 "Pancakes" of menu 2), the given orders and challenges, and flying coins and diamonds
/// that can be counted.
/// </summary>
sealed class Kitchen
{
    public readonly SceneFixture Scene;
    public HeadlessHost Host => Scene.Host;
    public ScriptedWeb Web => Scene.Web;

    public Kitchen(string commands = "[]", string challenges = "[]", int lastMenu = 2, int soupNb = 3, string player = "")
    {
        Scene = new SceneFixture(pastFade: false);
        Web.On("/init", StartUp(commands, challenges, lastMenu, soupNb, player));
        Host.SetFocus(true);
        Host.Step(0.1f);
        var machine = MachineSlotController.current;
        // The slot machine is reached through its controller's current, so this comes after the
        // launch. Flying things are created as children named coin or diamond, the names that
        // Flying counts by.
        machine.canvasRoot = AppController.current.canvasRoot;
        machine.coinPrefab = new Template<Coin>(holder => Game.Ui.Child(holder, "coin").Add(new Coin()));
        machine.diamondPrefab = new Template<Coin>(holder => Game.Ui.Child(holder, "diamond").Add(new Coin()));
    }

    /// <summary>
    /// The player text is inserted inside the player object after its last member, so it must be
    /// empty or start with a comma. Only the count of recipe 7 can be chosen; recipe 8 is held
    /// once.
    /// </summary>
    public static string StartUp(string commands, string challenges, int lastMenu = 2, int soupNb = 3, string player = "") =>
        "{\"result\":\"ok\",\"player\":{\"id\":7,\"coins\":100,\"diamonds\":5,\"energy\":20,\"lastmenu\":" + lastMenu +
        ",\"lastviewablemenu\":" + lastMenu + ",\"invitehint\":1,\"nativeshare\":1,\"nativerate\":1" + player + "}," +
        "\"texts\":{\"recipes\":{\"7\":\"Tomato soup\",\"8\":\"Pancakes\"},\"ingredients\":{\"12\":\"Basil\"}}," +
        "\"collection\":{\"recipes\":{\"objects\":{\"7\":{\"nb\":" + soupNb + ",\"menu\":1,\"img\":\"a1b2\"},\"8\":{\"nb\":1,\"menu\":2,\"img\":\"c3d4\"}}}}," +
        "\"commands\":" + commands + ",\"challenges\":" + challenges + "}";

    public static string Order(int id, int recipe, int nb, int price = 50, int avatar = 2) =>
        $"{{\"id\":{id},\"recipe\":{recipe},\"nb\":{nb},\"price\":{price},\"price_type\":\"coins\",\"avatar\":{avatar},\"active_in\":0}}";

    /// <summary>
    /// Carries only a wait, with no id or recipe, which sets it apart from an order, whose
    /// active_in is 0.
    /// </summary>
    public static string NextOrderIn(int seconds) => $"{{\"active_in\":{seconds}}}";

    public static string Goal(int id, string type, int nb, int current, string rewardtype = "coins", int reward = 60, int target = 0, int reclaimed = 0) =>
        $"{{\"id\":{id},\"type\":\"{type}\",\"reward\":{reward},\"rewardtype\":\"{rewardtype}\",\"target\":{target},\"targettype\":\"\",\"nb\":{nb},\"current\":{current},\"reclaimed\":{reclaimed}}}";

    /// <summary>
    /// Joins the items unquoted, so each must already be valid JSON; no items give an empty list.
    /// </summary>
    public static string List(params string[] items) => "[" + string.Join(",", items) + "]";

    public List<Command> Orders => CommandsController.current.currentCommands;
    public List<Challenge> Challenges => ChallengesController.current.currentChallenges;

    /// <summary>
    /// Destroyed children are left out, since they may still be listed under the canvas.
    /// </summary>
    public int Flying(string name) => AppController.current.canvasRoot.Children.Count(c => !c.IsDestroyed && c.Get<Coin>() != null && c.Name == name);

    /// <summary>
    /// Reads the count in the cookbook the client holds, so it shows dishes taken off before any
    /// reply.
    /// </summary>
    public int Dishes(int recipe) => Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", recipe.ToString(), "nb"));

    public bool HintShown(int hint) => AppController.current.canvasRoot.Children
        .Select(c => c.Get<PopupHelp>()).Any(p => p != null && !p.View.IsDestroyed && p.HelpGameObjects[hint].ActiveSelf);

    /// <summary>Taps the tab and lets its page slide in.</summary>
    public void ShowTab(string name)
    {
        Host.Tap(Scene.TabPath(name));
        Host.Step(0.5f);
    }
}
