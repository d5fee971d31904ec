using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Builds the views of the orders screen inside its page: the order cards (customers and their
/// dishes), the word shown while no customer waits, and the next customer's countdown.
/// </summary>
public static class OrdersPage
{
    const float FooterHeight = 96;

    public static void Build(PageViews page)
    {
        var c = page.Controller<CommandsController>();
        var content = page.Content;
        c.commandPrefab = CommandCardTemplate.Create();
        c.commandContainer = CardList.Build(Ui.Fill(content, "orders", 0, FooterHeight + 12, 0, 0));
        c.emptyView = CardList.Empty(content, "chef", "orders", "empty_title", "empty_text");

        var footer = Ui.Box(content, "nextCustomer", 0, 0, 760, FooterHeight, 0.5f, 0f);
        footer.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        footer.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Orange.WithAlpha(0.9f), RaycastTarget = false, BorderScale = FooterHeight / 128f });
        Ui.Icon(footer, "icon", "timer", 76, 24, 0, 0f, 0.5f).View.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        var words = Ui.Fill(footer, "text", 100, 8, 30, 8);
        var text = Ui.Caption(words, "", 46);
        c.nextCommandCountdown = content.Add(new NextCommandCountdown { orders = c, footer = footer, label = text });
        footer.SetActive(false);
    }
}
