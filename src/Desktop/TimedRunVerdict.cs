using Yumlira.Engine;
using Yumlira.Game;
using Yumlira.Server;

namespace Yumlira.Desktop;

/// <summary>
/// The end of a timed run (--exit-after, --screenshot): did the player's game load? It says so on the
/// console, writes what the hub showed beside the screenshot (its path with ".hub.json" for ".png"), and
/// gives the exit code, so a smoke run of a game stuck behind the fade or the connection-lost panel fails.
/// </summary>
public static class TimedRunVerdict
{
    /// <summary>The exit code of a run in which the game did not load.</summary>
    public const int NotLoaded = 3;

    public static string ReadoutPath(string screenshotPath) => Path.ChangeExtension(screenshotPath, ".hub.json");

    public static int Give(GameHost? host, string? screenshotPath, Task<GameServerHost>? builtInServer)
    {
        var hub = host == null ? null : HubReadout.Read(host.Root);
        string? problem = builtInServer is { IsCompletedSuccessfully: false } ? "the built-in server did not start"
            : hub == null ? "the window closed before the game was made"
            : hub.Problem;
        if (screenshotPath != null)
        {
            var readout = hub?.ToJson() ?? new System.Text.Json.Nodes.JsonObject();
            readout["loaded"] = problem == null;
            readout["problem"] = problem;
            File.WriteAllText(ReadoutPath(screenshotPath), readout.ToJsonString() + "\n");
        }
        if (problem != null)
        {
            Console.Error.WriteLine("the game did not load: " + problem);
            return NotLoaded;
        }
        Console.WriteLine("the game loaded: the hub shows " + hub!.Coins + " coins, " + hub.Diamonds + " diamonds, " + hub.PuzzlePieces + " puzzle pieces");
        return 0;
    }
}
