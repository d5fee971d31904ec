using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A page's scrolling list of cards, and the friendly word shown in its place while it is empty.
/// </summary>
public static class CardList
{
    public const float Spacing = 18;

    /// <summary>The list fills the page content above <paramref name="bottomMargin"/>; returns the view cards go under.</summary>
    public static View Build(View content, float bottomMargin = 0)
    {
        var viewport = Ui.Fill(content, "list", 0, bottomMargin, 0, 0);
        viewport.Add(new Image { Color = Rgba.Clear, RaycastTarget = true });
        var cards = Ui.Child(viewport, "cards");
        cards.AnchorMin = new System.Numerics.Vector2(0, 1);
        cards.AnchorMax = new System.Numerics.Vector2(1, 1);
        cards.Pivot = new System.Numerics.Vector2(0.5f, 1);
        cards.SizeDelta = new System.Numerics.Vector2(0, 0);
        cards.Add(new VerticalLayout { FitHeight = true, Spacing = Spacing, PaddingTop = 6, PaddingBottom = 12 });
        viewport.Add(new ScrollView { Content = cards });
        return cards;
    }

    /// <summary>A big picture, a title and a line of text, centred on the page.</summary>
    public static View Empty(View content, string icon, string table, string titleKey, string textKey)
    {
        var empty = Ui.Fill(content, "empty");
        Ui.Icon(empty, "icon", icon, 280, 0, 330);
        var title = Ui.Box(empty, "title", 0, 120, 960, 100);
        Ui.SetLocalized(Ui.Label(title, "", Theme.HeadingSize, Theme.Brown, FontFace.Title), table, titleKey);
        var text = Ui.Box(empty, "text", 0, -10, 900, 150);
        Ui.SetLocalized(Ui.Label(text, "", Theme.BodySize, Theme.WoodLight), table, textKey);
        empty.SetActive(false);
        return empty;
    }
}
