using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The cards of a page's list (orders, challenges) and the friendly word shown in their place
/// while the list is empty.
/// </summary>
public static class CardList
{
    public const float Spacing = 18;

    /// <summary>The scrolling list the cards go under, filling the area.</summary>
    public static View Build(View area) => ScrollColumn.Build(area, "cards", 6, Spacing).View;

    /// <summary>One card of a list: a warm rounded panel as wide as the list.</summary>
    public static View Card(View holder, string name, float height)
    {
        var card = Ui.Box(holder, name, 0, 0, 1100, height);
        card.LayoutHeight = height;
        Ui.Panel(card, Theme.CreamDark);
        return card;
    }

    /// <summary>The round coloured spot at a card's left, for its main picture.</summary>
    public static View Disc(View card, string name, float size, Rgba color)
    {
        var disc = Ui.Box(card, name, 30, 0, size, size, 0f, 0.5f);
        disc.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        disc.Add(new Image { Sprite = Ui.Pic("circle"), Color = color, RaycastTarget = false, BorderScale = size / 128f });
        return disc;
    }

    /// <summary>A strip across the card's words, <paramref name="down"/> from their top, or on their bottom when null.</summary>
    public static View Line(View words, string name, float height, float? down)
    {
        float edge = down == null ? 0f : 1f;
        var line = Ui.Box(words, name, 0, -(down ?? 0), 0, height, 0f, edge);
        line.AnchorMax = new System.Numerics.Vector2(1f, edge);
        line.Pivot = new System.Numerics.Vector2(0f, edge);
        return line;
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
        empty.Add(new WatermarkAside { watermark = content.Parent?.Find("watermark") });
        empty.SetActive(false);
        return empty;
    }
}
