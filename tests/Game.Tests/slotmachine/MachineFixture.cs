using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>
/// The real main screen with a player who has energy and a small cookbook: two recipes (one of
/// menu 1, one of menu 2) and an ingredient, with their names. Spins are answered by the script.
/// </summary>
sealed class MachineFixture
{
    public const string Reward = "main/reward";
    public const string Display = Reward + "/display";

    public readonly SceneFixture Scene;
    /// <summary>The debug log of this fixture's game since it was made.</summary>
    public readonly List<(LogKind kind, string text)> Log = new();

    public MachineFixture(int energy = 20, IStoredSettings? settings = null, string fbId = "")
    {
        Scene = new SceneFixture(settings: settings);
        DebugLog.Enabled = true;
        DebugLog.MessageLogged += (k, t) => Log.Add((k, t));
        AppData.playerId = 7;
        AppData.playerEnergy = energy;
        AppData.playerCoins = 100;
        AppData.playerDiamonds = 5;
        AppData.playerPuzzlePieces = 2;
        AppData.playerFbId = fbId;
        AppData.cookbook = JsonNode.Parse("""
            {"recipes":{"objects":{"11":{"nb":0,"menu":1,"img":"r11"},"12":{"nb":2,"menu":2,"img":"r12"}}},
             "ingredients":{"objects":{"3":{"nb":1,"img":"i3"},"4":{"nb":0,"img":"i4"}}}}
            """);
        AppData.texts = JsonNode.Parse("""{"recipes":{"11":"Tomato soup","12":"Lemon tart"},"ingredients":{"3":"Egg","4":"Basil"}}""");
        Machine.nextEnergyIn = 600;
        Host.Tap(Scene.TabPath("machineslot"));
        Host.Step(0.5f);
    }

    public HeadlessHost Host => Scene.Host;
    public ScriptedWeb Web => Scene.Web;
    public MachineSlotController Machine => MachineSlotController.current;
    public SlotMachineEarning Earning => Machine.slotMachineEarning;

    /// <summary>A spin reply: the reward's members and a player record whose coins the client must ignore.</summary>
    public static string SpinReply(string reward, string members = "", int energyLeft = 19) =>
        "{\"reward\":\"" + reward + "\"" + members + ",\"player\":{\"id\":7,\"energy\":" + energyLeft +
        ",\"coins\":99999,\"diamonds\":99999,\"puzzlepieces\":3,\"next_reload\":600}}";

    /// <summary>Answers every spin with this reward; the record's energy is what the client has left after paying.</summary>
    public void AnswerSpins(string reward, string members = "") =>
        Web.On("/slotmachineplay", _ => ScriptedWeb.Json(SpinReply(reward, members, AppData.playerEnergy)));

    public void Play() => Host.RunOnGameThread(Machine.OnClickPlayButton);

    /// <summary>Steps until the reward step has ended (at most 15 s of game time).</summary>
    public void UntilIdle() => Assert.True(Host.StepUntil(() => !Machine.isPlaying, 15f), "the spin never ended");

    public int Spins => Web.To("/slotmachineplay").Count();

    public int FlyingCoins(string name) => Machine.canvasRoot.Children.Count(c => c.Name == name && !c.IsDestroyed);

    public bool DisplayShown => Earning.View.ActiveSelf;

    /// <summary>The white copy of one of the display's outlined texts, or null when hidden.</summary>
    public string? DisplayText(string name)
    {
        var path = Display + "/" + name + "/white";
        return Host.IsVisible(path) ? Host.TextOf(path) : null;
    }

    public bool Visible(string pathUnderDisplay) => Host.IsVisible(Display + "/" + pathUnderDisplay);

    public string Hub(string counter) => Host.TextOf("main/hub/" + counter + "/value");

    public int Nb(string catalogue, string id) => Reply.Int(Reply.Path(AppData.cookbook, catalogue, "objects", id, "nb"));

    /// <summary>The help popup's panel on show, as "hint2", or "" when none is open.</summary>
    public string HintShown()
    {
        var popup = Host.Root.FindDeep("popupHelp");
        if (popup == null || popup.IsDestroyed) return "";
        return string.Join(" ", popup.Get<PopupHelp>()!.HelpGameObjects.Where(v => v.ActiveSelf).Select(v => v.Name));
    }

    public bool Logged(string line) => Log.Any(l => l.text == line);
}
