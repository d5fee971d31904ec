using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Every page of the main screen, in slide order: the five tabs of the bottom bar, then the pages
/// opened by number (settings from the hub, the shop from the screens that sell). The scene, the
/// tab bar and the tab group all read this one list; a page's number is its place in it.
/// </summary>
public static class PageTable
{
    public const int Settings = 5;
    public const int Shop = 6;

    /// <summary>The first pages, one per tab of the bottom bar.</summary>
    public const int TabCount = 5;

    public static readonly IReadOnlyList<PageRecord> All = new PageRecord[]
    {
        new("cookbook", "tab_cookbook", Theme.Tomato, [() => new CookbookController()], CookbookPage.Build),
        new("upgrades", "tab_upgrades", Theme.Blue, [() => new UpgradesController(), () => new Shop2Controller()], UpgradesPage.Build),
        new("machineslot", "tab_machine", Theme.Plum, [() => new MachineSlotController()], MachinePage.Build),
        new("commands", "tab_orders", Theme.Orange, [() => new CommandsController()], OrdersPage.Build),
        new("challenges", "tab_challenges", Theme.Green, [() => new ChallengesController()], ChallengesPage.Build),
        new("settings", "options", Theme.WoodLight, [], SettingsPage.Build),
        new("shop", "shop", Theme.Gold, [() => new ShopController()], ShopPage.Build),
    };

    /// <summary>The page number of a name, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Name == name) return i;
        return -1;
    }

    public static bool IsTab(int page) => page >= 0 && page < TabCount;
}

/// <summary>
/// One page: its view name (also the name of its tab and of its "ui" translation "page_" + name,
/// shown on the tab and on the page's ribbon), its icon, ribbon colour, the controllers added to the
/// page view, and the builder of its content.
/// </summary>
public sealed record PageRecord(string Name, string Icon, Rgba Ribbon, Func<Behaviour>[] Controllers, Action<PageViews> Content)
{
    public string TitleEntry => "page_" + Name;
}

/// <summary>
/// What a content builder gets: the page view (which holds the controllers, already added, so a
/// builder wires their fields with <c>views.Page.Get&lt;T&gt;()</c>), the paper body and the inset
/// content area inside it.
/// </summary>
public sealed record PageViews(View Page, View Body, View Content)
{
    public T Controller<T>() where T : class => Page.Get<T>() ?? throw new InvalidOperationException($"page {Page.Name} has no {typeof(T).Name}");
}
