/*
 * Turns the command line into settings for the game window. Parse walks the arguments once,
 * filling an Options whose defaults stand for whatever was not given, and records bad input in
 * Error instead of throwing for it. Callers need to look at Error before using the values, since
 * parsing goes on after a mistake. ForWindow then combines the parsed values with the game's fixed
 * title, icon, colour and fonts.
 */
using System.Globalization;
using Yumlira.Engine;
using Yumlira.Window;

namespace Yumlira.Desktop;

/// <summary>Command-line options of the game window.</summary>
public sealed class Options
{
    /// <summary>
    /// Holds the text as given even when Parse rejects it, so it is meaningful only while Error is
    /// null.
    /// </summary>
    public string? ServerUrl { get; private set; }
    public bool DebugLog { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Seconds of running before the exit; a negative value means no timed exit.
    /// </summary>
    public float ExitAfter { get; private set; } = -1;
    public int Width { get; private set; } = 720;
    public int Height { get; private set; } = 1080;
    /// <summary>
    /// Set only by a valid --size, which tells an explicit 720x1080 apart from the same default.
    /// </summary>
    public bool SizeGiven { get; private set; }
    /// <summary>Taps (and long presses) to play before the screenshot, by view path.</summary>
    public List<ScriptStep> Script { get; } = new();
    /// <summary>
    /// Null when all went well. A later mistake overwrites an earlier one, so the last is the one
    /// kept.
    /// </summary>
    public string? Error { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Yumlira Cooking
          --server URL           play against this game server instead of the built-in one
          --debug-log            write the game's debug log to the console
          --screenshot PATH      write a PNG of the window, then exit (with --exit-after)
          --exit-after SECONDS   exit cleanly after this many seconds (exit code 3 when the game did not load)
          --size WxH             window size in pixels (default: the size it had when closed; first 720x1080)
          --tap PATH             tap a view by its name path (main/tabbar/buttons/upgrades) before the screenshot; repeatable
          --hold PATH            press a view for 1.5 s (a long press), in turn with the taps; repeatable
        """;

    /// <summary>The window's part of the options, with the game's title, fonts and start-up colour.</summary>
    public WindowOptions ForWindow(IStoredSettings settings) => new()
    {
        Width = Width,
        Height = Height,
        SizeGiven = SizeGiven,
        Settings = settings,
        Title = "Yumlira Cooking",
        ClassName = "yumlira",
        IconPath = Path.Combine(Yumlira.Game.GameAssets.Folder, "Icons", "yumlira-256.png"),
        SplashColor = Yumlira.Game.Theme.WoodDark,
        FontFolder = Yumlira.Game.GameAssets.Fonts,
        ScreenshotPath = ScreenshotPath,
        ExitAfter = ExitAfter,
        Script = Script,
    };

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the following argument and moves i past it, so the loop does not read the
            // value as an option. It does not look at what it takes: after --tap, even "--help"
            // counts as the path. At the end of the line it gives null.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--server":
                    o.ServerUrl = Next();
                    // A missing value fails here too, as TryCreate returns false for null.
                    // "localhost:80" is refused because its scheme is neither http nor https.
                    if (!Uri.TryCreate(o.ServerUrl, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                        o.Error = "--server needs an http:// or https:// address";
                    break;
                case "--debug-log": o.DebugLog = true; break;
                case "--screenshot": o.ScreenshotPath = Next(); if (o.ScreenshotPath == null) o.Error = "--screenshot needs a path"; break;
                case "--exit-after":
                    // The invariant culture makes "2.5" mean two and a half on every machine. A
                    // missing or negative value leaves ExitAfter unchanged.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0) o.Error = "--exit-after needs a number of seconds";
                    else o.ExitAfter = s;
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    // Needs two whole numbers of at least 100 around a small x: "800x600" passes,
                    // "99x600" and "800X600" do not. Width and height change together or not at
                    // all.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100) o.Error = "--size needs WxH";
                    else { o.Width = w; o.Height = h; o.SizeGiven = true; }
                    break;
                // Taps and holds go into one list, so they keep their command-line order.
                case "--tap": var t = Next(); if (t == null) o.Error = "--tap needs a view path"; else o.Script.Add(new ScriptStep(t, Hold: false)); break;
                case "--hold": var held = Next(); if (held == null) o.Error = "--hold needs a view path"; else o.Script.Add(new ScriptStep(held, Hold: true)); break;
                case "--help": case "-h": o.Help = true; break;
                default: o.Error = "unknown option " + args[i]; break;
            }
        }
        // A screenshot is taken at the timed exit, so asking for one without a time gets 3
        // seconds. Doing this after the loop makes the order of the two options irrelevant.
        if (o.ScreenshotPath != null && o.ExitAfter < 0) o.ExitAfter = 3;
        return o;
    }
}
