/*
 * Runs the main screen on a headless host, answers its web requests from scripted routes and
 * collects the sounds it makes. The constructor builds the scene, registers the replies and steps
 * the clock, so a test starts with the start-up reply handled and the hub music chosen. Tests then
 * act through Host, replace a route through Web where another answer is wanted, and compare what
 * Heard returns with the expected cue names.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Sound;

/// <summary>
/// The real main screen after a start-up reply with something to do everywhere: a recipe to cook
/// (and one lacking ingredients), an order that can be served, a finished challenge, a skill to
/// buy, a coin pack within the diamonds and one beyond them, and energy to spin. The recording sound shows what the player would hear.
/// </summary>
sealed class SoundGame
{
    public const string Play = "main/pages/machineslot/body/content/play";

    public readonly SceneFixture Scene;

    public SoundGame(IStoredSettings? settings = null)
    {
        // The settings go in with the scene because the fixture installs them before it builds the
        // screen. The fade is not lifted by hand here: the start-up reply has to do that. The
        // fixture has already run one frame when the routes below are registered.
        Scene = new SceneFixture(pastFade: false, settings: settings);
        // A fixed seed makes the random draws that follow repeat from run to run.
        GameRandom.Seed(5);
        Web.On("/init", _ => ScriptedWeb.Json(StartUp));
        Web.On("/cook", """{"result":"ok","hash":"h1"}""");
        Web.On("/completedcook", """{"result":"ok"}""");
        // The replies are fixed, not worked out from the game's state: a sale answers 150 coins
        // although the player starts with 500 and the order pays 50.
        Web.On("/sellRecipe", """{"result":"ok","player":{"id":7,"coins":150,"energy":19,"cookingslots":2}}""");
        Web.On("/challengeReclaim", """{"result":"ok","player":{"id":7,"coins":160,"energy":19,"cookingslots":2}}""");
        Web.On("/buyItem", """{"result":"ok","player":{"id":7,"coins":900,"diamonds":5,"energy":19,"cookingslots":2}}""");
        Web.On("/upgrade", """{"result":"ok","player":{"id":7,"coins":400,"energy":19,"cookingslots":2}}""");
        // A GET with no route, such as one for a picture, gets a small image; other unrouted
        // requests get an empty object with status 404.
        Web.Fallback = r => r.Method == "GET" ? new WebResponse { StatusCode = 200, Bytes = Png } : ScriptedWeb.Json("{}", 404);
        Host.SetFocus(true);
        Host.Step(0.2f);
    }

    static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// The numbers decide what can be done: recipe 1 needs no ingredients, recipe 2 needs four of
    /// ingredient 10 and the player has one, two cooking slots limit the cooking, and the packs
    /// cost 5 and 20 against 10 diamonds. Tests rely on these values.
    /// </summary>
    const string StartUp = """
        {
          "result": "ok",
          "player": { "id": 7, "coins": 500, "diamonds": 10, "energy": 20, "lastmenu": 1, "lastviewablemenu": 1, "sales": 5,
                      "cookingslots": 2, "invitehint": 1, "nativeshare": 1, "nativerate": 1, "next_reload": 600 },
          "texts": { "recipes": { "1": "Omelette", "2": "Pancakes" }, "ingredients": { "10": "Egg" },
                     "upgrades": { "1": "knife" } },
          "collection": {
            "menus": { "objects": { "1": { "recipes": [1, 2], "utensilId": 0, "salesgoal": 40 } } },
            "recipes": { "objects": {
              "1": { "id": 1, "menu": 1, "nb": 3, "skill": 1, "required": 1, "img": "r1", "baseduration": 30, "ingredients": [] },
              "2": { "id": 2, "menu": 1, "nb": 1, "skill": 1, "required": 1, "img": "r2", "baseduration": 30,
                     "ingredients": [ { "id": 10, "nb": 4 } ] } } },
            "ingredients": { "objects": { "10": { "id": 10, "nb": 1, "img": "i10" } } }
          },
          "upgrades": { "1": { "level": 1, "rmenu": 1, "bprice": 100 } },
          "utensils": [],
          "shop": [ { "name": "400_coins", "type": "diamonds", "value": 5 }, { "name": "2000_coins", "type": "diamonds", "value": 20 } ],
          "cookings": [],
          "commands": [ { "id": 3, "recipe": 1, "nb": 1, "price": 50, "price_type": "coins", "avatar": 2, "active_in": 0 } ],
          "challenges": [ { "id": 9, "type": "cxd", "reward": 60, "rewardtype": "coins", "target": 0, "targettype": "",
                            "nb": 1, "current": 1, "reclaimed": 0 } ]
        }
        """;

    public HeadlessHost Host => Scene.Host;
    public ScriptedWeb Web => Scene.Web;
    public RecordingSound Sound => Host.Sound;
    /// <summary>
    /// Read from a static and not from Host, so with two games alive it need not belong to this
    /// one.
    /// </summary>
    public SoundDirector Director => SoundDirector.current!;

    /// <summary>Runs the action and returns the effects it made heard within the given game seconds.</summary>
    public IReadOnlyList<string> Heard(Action action, float seconds = 0.1f)
    {
        // Counted before the action runs, so sounds made inside the action are returned as well as
        // those of the step after it.
        int before = Sound.Effects.Count;
        action();
        Host.Step(seconds);
        return Sound.NamesSince(before);
    }

    /// <summary>
    /// The tab press makes sounds of its own, so call this before counting unless they are wanted.
    /// The half second lets the page slide in.
    /// </summary>
    public void ShowTab(string name)
    {
        Host.Tap(Scene.TabPath(name));
        Host.Step(0.5f);
    }

    /// <summary>
    /// Members is raw JSON put straight after the reward, so it must begin with a comma, as in
    /// ,"coins":25. The energy is read when the request arrives, not when the route is set, so the
    /// reply agrees with what the game holds by then.
    /// </summary>
    public void AnswerSpins(string reward, string members = "") =>
        Web.On("/slotmachineplay", _ => ScriptedWeb.Json("{\"reward\":\"" + reward + "\"" + members +
            ",\"player\":{\"id\":7,\"energy\":" + AppData.playerEnergy + ",\"cookingslots\":2,\"next_reload\":600}}"));
}
