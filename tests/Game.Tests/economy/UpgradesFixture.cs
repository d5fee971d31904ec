/*
 * Opens the upgrades page on a fresh SceneFixture and gives tests short ways to draw skills and
 * read their lines. The constructor sets the texts and changes tab but draws no catalogue of its
 * own, so a test calls Draw before it uses a line.
 */
using System.Text.Json.Nodes;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Economy;

/// <summary>The main screen with the upgrades page on display and a catalogue of skills drawn on it.</summary>
sealed class UpgradesFixture
{
    public const string Skills = "main/pages/upgrades/body/content/scroll/sections/skills";
    public readonly SceneFixture Scene = new();

    public UpgradesFixture()
    {
        AppData.texts = JsonNode.Parse("""{"upgrades":{"1":"knife","2":"oven","3":"stove","4":"pastry","5":"spices","6":"plating"}}""");
        Scene.Host.Tap(Scene.TabPath("upgrades"));
        Scene.Host.Step(0.4f);
    }

    /// <summary>
    /// Keys become JSON member names, as in {"2":{"level":3,...}}; a key given twice keeps its last
    /// entry.
    /// </summary>
    public static JsonNode Catalogue(params (int key, int level, int rmenu, int bprice)[] skills)
    {
        var o = new JsonObject();
        foreach (var (key, level, rmenu, bprice) in skills)
            o[key.ToString()] = new JsonObject { ["level"] = level, ["rmenu"] = rmenu, ["bprice"] = bprice };
        return o;
    }

    public void Draw(params (int key, int level, int rmenu, int bprice)[] skills) =>
        UpgradesController.current.DisplayUpgrades(Catalogue(skills));

    /// <summary>
    /// Counts from 0 in drawing order, so skill 2 drawn alone is Line(0).
    /// </summary>
    public UpgradeItem Line(int i) => UpgradesController.current.ingredientsUpdates[i];
    public string Line(string name) => Skills + "/" + name;
    public string Price(string name) => Scene.Host.TextOf(Line(name) + "/buy/label");
    public bool Shows(string path) => Scene.Host.IsVisible(path);
}
