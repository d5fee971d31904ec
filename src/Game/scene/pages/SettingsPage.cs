using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The settings page: the two language buttons (the account part comes with the social features).</summary>
public static class SettingsPage
{
    public static void Build(PageViews page)
    {
        var content = page.Content;
        var heading = Ui.Box(content, "languageTitle", 0, -60, 900, 90, 0.5f, 1f);
        Ui.SetLocalized(Ui.Label(heading, "", Theme.HeadingSize, Theme.Brown, FontFace.Title), "ui", "language");
        Ui.Button(content, "english", "English", Theme.Blue, () => AppController.current?.ChangeLanguage("en"), 460, 150, -250, -220, 0.5f, 1f);
        Ui.Button(content, "french", "Français", Theme.Tomato, () => AppController.current?.ChangeLanguage("fr"), 460, 150, 250, -220, 0.5f, 1f);
        content.Add(new AppFacebook());
    }
}
