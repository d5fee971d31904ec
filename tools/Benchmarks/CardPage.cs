using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// A busy page until the real cookbook has its cards: a scroll view of recipe-like cards (panel,
/// picture, outlined title, a line of text, three ingredients with counts) where a page's body is.
/// Each card contains its children, as a card template does, so cards out of the viewport are
/// skipped whole.
/// </summary>
static class CardPage
{
    public static View Build(MainScreen screen, string name, int cards)
    {
        // Over the pages, where a page's body sits, so no slide takes it away.
        var main = screen.Host.Find("main");
        var viewport = Ui.Fill(main, name, 60, Theme.TabBarHeight + 44, 60, Theme.HubHeight + 174);
        viewport.SetSiblingIndex(screen.Host.Find("main/pages").SiblingIndex + 1);
        var scroll = viewport.Add(new ScrollView());
        var list = Ui.Child(viewport, "list");
        list.Anchor(0.5f, 1f);
        list.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        list.Size(1100, cards * 260);
        scroll.Content = list;
        for (int i = 0; i < cards; i++)
        {
            var card = Ui.Box(list, "card" + i, 0, -130 - i * 260, 1080, 240, 0.5f, 1f);
            card.ContainsChildren = true;
            Ui.Panel(card, Theme.Paper);
            Ui.Icon(card, "picture", "cake", 180, 110, 0, 0f, 0.5f);
            Ui.Caption(Ui.Box(card, "title", 120, 60, 600, 80), "Recipe " + (i + 1), 56);
            Ui.Label(Ui.Box(card, "text", 120, -10, 600, 60), "Gather the ingredients, then cook", 34, Theme.Brown);
            for (int k = 0; k < 3; k++)
            {
                Ui.Icon(card, "ingredient" + k, "coin", 70, 260 + k * 110, -70, 0.5f, 0.5f);
                Ui.Label(Ui.Box(card, "count" + k, 300 + k * 110, -90, 60, 40), "x" + (k + 1), 30, Theme.Brown);
            }
        }
        viewport.SetActive(false);
        return viewport;
    }
}
