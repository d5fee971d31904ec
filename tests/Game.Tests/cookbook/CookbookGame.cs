/*
 * Sets up a playable game for the cookbook tests: the constructor builds the start-up reply, lets
 * the test alter it and scripts the web's answers, and Launch then brings the main screen up.
 * After that a test acts through Run and reads the outcome through the helpers. StartUp is the
 * server's side of the data, while Held and Dishes read AppData, the game's side, so editing one
 * does not change the other by itself.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Cookbook;

/// <summary>
/// The real main screen launched with a small cookbook: menu 1 holds recipes 1, 2 (not owned)
/// and 3; menu 2 holds recipe 4 and opens with utensil 7; menu 3 holds recipe 6. Recipe 1 needs
/// 3 eggs (10) and 1 butter (11), skill 1 at level 1, and cooks 120 s; recipe 3 needs nothing
/// but skill 2 at level 2 and cooks 60 s; recipe 4 cooks 300 × 2 s.
/// </summary>
sealed class CookbookGame
{
    public const string CookbookPath = "main/pages/cookbook";
    /// <summary>
    /// Path of the scrolling list in the view tree, to which tests append child names for Host.Tap.
    /// </summary>
    public const string ListPath = CookbookPath + "/body/content/area/scroll/list";

    public readonly SceneFixture Scene = new(pastFade: false);
    public readonly JsonObject StartUp;

    public CookbookGame(Action<JsonObject>? tweak = null)
    {
        // Tests count on these figures: menu 1 has 2 of its 3 recipes owned and 25 of 40 sales,
        // and the 500 coins do not cover the utensil's 1500. Utensil 8, which menu 3 names, is
        // absent from the utensils list. Prefer a tweak in one test to a change here.
        StartUp = JsonNode.Parse("""
        {
          "result": "ok",
          "player": { "id": 7, "coins": 500, "diamonds": 10, "lastmenu": 1, "lastviewablemenu": 3, "lockednextmenu": 0,
                      "sales": 25, "cookingslots": 2, "invitehint": 1, "nativeshare": 1, "nativerate": 1 },
          "texts": { "recipes": { "1": "Omelette", "2": "Pancakes", "3": "Toast", "4": "Croissant", "6": "Pie" },
                     "ingredients": { "10": "Egg", "11": "Butter" } },
          "collection": {
            "menus": { "objects": {
              "1": { "recipes": [1, 2, 3], "utensilId": 0, "salesgoal": 40 },
              "2": { "recipes": [4], "utensilId": 7, "salesgoal": 0 },
              "3": { "recipes": [6], "utensilId": 8, "salesgoal": 0 } } },
            "recipes": { "objects": {
              "1": { "id": 1, "menu": 1, "nb": 1, "skill": 1, "required": 1, "img": "r1", "baseduration": 120,
                     "ingredients": [ { "id": 10, "nb": 3 }, { "id": 11, "nb": 1 } ] },
              "2": { "id": 2, "menu": 1, "nb": 0, "skill": 1, "required": 1, "img": "r2", "baseduration": 30, "ingredients": [] },
              "3": { "id": 3, "menu": 1, "nb": 3, "skill": 2, "required": 2, "img": "r3", "baseduration": 60, "ingredients": [] },
              "4": { "id": 4, "menu": 2, "nb": 1, "skill": 3, "required": 1, "img": "r4", "baseduration": 300, "ingredients": [] },
              "6": { "id": 6, "menu": 3, "nb": 1, "skill": 1, "required": 1, "img": "r6", "baseduration": 10, "ingredients": [] } } },
            "ingredients": { "objects": {
              "10": { "id": 10, "nb": 3, "img": "i10" },
              "11": { "id": 11, "nb": 5, "img": "i11" } } }
          },
          "upgrades": { "1": { "level": 1, "bprice": 100 }, "2": { "level": 1, "bprice": 100 }, "3": { "level": 1, "bprice": 100 } },
          "utensils": [ { "id": 7, "name": "Whisk", "img": "u7", "price": 1500 } ],
          "cookings": []
        }
        """)!.AsObject();
        tweak?.Invoke(StartUp);
        // The reply is written out when the request arrives, not now, so edits to StartUp made
        // before Launch still count.
        Web.On("/init", _ => ScriptedWeb.Json(StartUp.ToJsonString()));
        Web.On("/cook", """{"result":"ok","hash":"h-new"}""");
        // Pictures answer with a tiny PNG header, so they decode.
        Web.Fallback = r => r.Method == "GET" ? new WebResponse { StatusCode = 200, Bytes = Png } : ScriptedWeb.Json("{}", 404);
    }

    /// <summary>
    /// The same array goes into each picture reply, so nothing may write to it.
    /// </summary>
    public static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    public HeadlessHost Host => Scene.Host;
    public ScriptedWeb Web => Scene.Web;
    /// <summary>
    /// Looked up again at each use, so it gives the controller that is current at that moment.
    /// </summary>
    public CookbookController Page => CookbookController.current;
    public Recipe Card(int i) => Page.recipes[i];

    /// <summary>
    /// Gives the node inside StartUp itself, so writing to it alters the next start-up reply.
    /// </summary>
    public JsonObject Player => StartUp["player"]!.AsObject();
    public JsonObject RecipeOf(int id) => StartUp["collection"]!["recipes"]!["objects"]![id.ToString()]!.AsObject();

    /// <summary>Launches the game: focus, the start-up call and its reply.</summary>
    public CookbookGame Launch()
    {
        Host.SetFocus(true);
        Host.Step(0.1f);
        return this;
    }

    /// <summary>
    /// Steps once after the action, so that work left for the next frame is done before the test
    /// looks.
    /// </summary>
    public void Run(Action action)
    {
        Host.RunOnGameThread(action);
        Host.Step();
    }

    /// <summary>
    /// JSON object keys are strings, hence the conversion of the id.
    /// </summary>
    public int Held(int ingredientId) => Reply.Int(Reply.Path(AppData.cookbook, "ingredients", "objects", ingredientId.ToString(), "nb"));
    public int Dishes(int recipeId) => Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", recipeId.ToString(), "nb"));

    /// <summary>
    /// Takes hidden parents into account, unlike ActiveSelf, and treats a missing view as not
    /// visible.
    /// </summary>
    public bool Visible(View v) => v != null && v.ActiveInHierarchy;

    /// <summary>The code of the message on screen, or null.</summary>
    public string? Message => AppController.current.theErrorMessage is { } m && !m.View.IsDestroyed ? m.localizedMessage?.Entry : null;

    /// <summary>The help popups on screen.</summary>
    public IEnumerable<PopupHelp> Popups => Host.Root.Find("main")!.Children.Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Where(p => !p.View.IsDestroyed);
}
