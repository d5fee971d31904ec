using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Where the game's shipped assets sit beside the executable, and loading its translations.</summary>
public static class GameAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets");
    public static string Pictures => Path.Combine(Folder, "Pictures");
    public static string Fonts => Path.Combine(Folder, "Fonts");
    public static string Localisation => Path.Combine(Folder, "Localisation");
    public static string Sounds => Path.Combine(Folder, "Sounds");

    /// <summary>The English and French tables, ready for use.</summary>
    public static Localization LoadLocalization() => Localization.FromFolder(Localisation);
}
