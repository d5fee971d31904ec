using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The sections of the settings page, top to bottom. Each builds its own card in the page's
/// scrolling column (see <see cref="SettingsSection"/>); a new section is one more line here.
/// </summary>
public static class SettingsSections
{
    public static readonly IReadOnlyList<Action<View>> All =
    [
        SoundSection.Build,
        DisplaySection.Build,
        LanguageSection.Build,
        NotificationsSection.Build,
        AccountSection.Build,
        AboutSection.Build,
    ];
}
