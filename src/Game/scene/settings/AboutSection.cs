using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>What the game is: its version, whose art, fonts and sounds it uses under which licence, the help, and sharing it.</summary>
public static class AboutSection
{
    /// <summary>One line per kind of borrowed work ("settings" entries), in the order shown.</summary>
    public static readonly List<string> Credits = ["credit_pictures", "credit_fonts", "credit_sounds"];

    /// <summary>The report the last run left when it died of a fault, handed over by the desktop at start.</summary>
    public const string LastCrashKey = "LastCrashReport";

    const float LineHeight = 64;

    public static void Build(View column)
    {
        Services.Configuration.TryGetValue(LastCrashKey, out var crash);
        float creditsTop = 250, crashTop = creditsTop + Credits.Count * LineHeight + 20;
        float buttonsTop = crashTop + (string.IsNullOrEmpty(crash) ? 20 : 150);
        var card = SettingsSection.Card(column, "about", "about", buttonsTop + 180);
        var version = SettingsSection.Line(card, "version", 130, 90, null, 960, Theme.BodySize);
        version.Font = FontFace.BodyBold;
        var binding = version.View.Add(new LocalizedText { Format = "{0} " + AppVersion.Text });
        binding.Set("settings", "version");
        for (int i = 0; i < Credits.Count; i++)
            SettingsSection.Line(card, Credits[i], creditsTop + i * LineHeight, LineHeight, Credits[i], 960, Theme.SmallSize);

        if (!string.IsNullOrEmpty(crash))
        {
            var line = SettingsSection.Line(card, "lastCrash", crashTop, 130, null, 960, Theme.SmallSize);
            line.Color = Theme.Tomato;
            var words = line.View.Add(new LocalizedText { Format = "{0} " + crash.Replace("<", "\u2039").Replace("{", "{{").Replace("}", "}}") });
            words.Set("settings", "last_crash");
        }

        var help = Ui.Button(card, "help", "", Theme.Orange, ShowHelp, 460, 130, -250, 105, 0.5f, 0f);
        Ui.SetLocalized(help.View.Find("label")!.Get<Text>()!, "settings", "help");
        // The player's own link to the game, from the server, through the share sheet.
        var share = Ui.Button(card, "share", "", Theme.Green, () => RemoteProvider.current.GetNativeShareLink(), 460, 130, 250, 105, 0.5f, 0f);
        Ui.SetLocalized(share.View.Find("label")!.Get<Text>()!, "hints", "share_button");
    }

    /// <summary>The game's help: its introduction pages, from the first.</summary>
    static void ShowHelp() => AppController.current?.DisplayHelp();
}
