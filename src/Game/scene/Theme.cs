using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The game's colours and type sizes: a warm kitchen palette.</summary>
public static class Theme
{
    public static readonly Rgba Background = Rgba.Hex("#f3cf95");
    public static readonly Rgba CreamDark = Rgba.Hex("#f6dfb6");
    public static readonly Rgba Paper = Rgba.Hex("#fffaf0");
    public static readonly Rgba Wood = Rgba.Hex("#7a4424");
    public static readonly Rgba WoodDark = Rgba.Hex("#5a2f17");
    public static readonly Rgba WoodLight = Rgba.Hex("#a8643a");
    public static readonly Rgba Brown = Rgba.Hex("#5b351c");
    public static readonly Rgba Orange = Rgba.Hex("#f4901e");
    public static readonly Rgba Tomato = Rgba.Hex("#e8513d");
    public static readonly Rgba Green = Rgba.Hex("#5cb85c");
    public static readonly Rgba Blue = Rgba.Hex("#3ea4dc");
    public static readonly Rgba Gold = Rgba.Hex("#ffc93c");
    public static readonly Rgba Plum = Rgba.Hex("#8e5bd0");
    public static readonly Rgba Shade = Rgba.Hex("#2a1408");
    public static readonly Rgba Outline = Rgba.Hex("#4a2511");

    public const float TitleSize = 84;
    public const float HeadingSize = 60;
    public const float BodySize = 46;
    public const float SmallSize = 36;

    /// <summary>Height of the hub along the top and of the tab bar along the bottom, in canvas units.</summary>
    public const float HubHeight = 170;
    public const float TabBarHeight = 230;
}
