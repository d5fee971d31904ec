using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// What the screen shows of the player, read off the view tree: the hub's counters, and whether the
/// start-up fade or the connection-lost panel still covers them. The window's smoke runs write it
/// beside their picture, so a game that never loaded fails them instead of drawing a pretty splash.
/// </summary>
public sealed record HubReadout(string Coins, string Diamonds, string PuzzlePieces, bool BehindFade, bool ConnectionLost)
{
    /// <summary>The player's game is on the screen: the start-up reply was applied and nothing covers the hub.</summary>
    public bool Loaded => Problem == null;

    /// <summary>Still waiting for the start-up reply: behind the fade, with no failure shown.</summary>
    public bool StillLoading => BehindFade && !ConnectionLost;

    /// <summary>Why the game is not on the screen, or null when it is.</summary>
    public string? Problem =>
        ConnectionLost ? "the connection-lost panel is showing"
        : BehindFade ? "the start-up fade is still up"
        : !long.TryParse(Coins, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? "the hub's coins read \"" + Coins + "\""
        : null;

    /// <summary>Reads the main screen under this root (the host's root view).</summary>
    public static HubReadout Read(View? root)
    {
        var main = root?.Find("main");
        return new HubReadout(
            TextOf(main, "hub/coins/value"), TextOf(main, "hub/diamonds/value"), TextOf(main, "hub/puzzle/value"),
            BehindFade: main == null || Shows(main.Find("fade")),
            ConnectionLost: main != null && Shows(main.Find("connectionLost")));
    }

    public JsonObject ToJson() => new()
    {
        ["loaded"] = Loaded,
        ["problem"] = Problem,
        ["coins"] = Coins,
        ["diamonds"] = Diamonds,
        ["puzzlePieces"] = PuzzlePieces,
        ["behindFade"] = BehindFade,
        ["connectionLost"] = ConnectionLost,
    };

    static bool Shows(View? v) => v != null && v.ActiveInHierarchy;

    static string TextOf(View? main, string path)
    {
        var v = main?.Find(path);
        return v == null ? "" : (v.Get<Text>() ?? v.GetInChildren<Text>())?.Content ?? "";
    }
}
