using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The keys the screen itself answers when no popup is open: the digits 1 to 5 select the tabs of
/// the bottom bar, and Esc goes back: from a page opened over the tabs (settings, shop) to the tab
/// shown before it, from the skills page's shop section up to the skills. Anywhere else on a tab
/// page Esc asks nothing and does nothing.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public TabGroup tabGroup = null!;
    int lastTab = AppData.COOKBOOK;

    public override void Awake() => SceneWiring.Require(this, (nameof(tabGroup), tabGroup));

    public override void OnEnable()
    {
        Host!.Input.Keyboard.Unhandled += OnKey;   // enabled only once in a host
        tabGroup.PageShown += OnPageShown;
    }

    public override void OnDisable()
    {
        if (Host != null) Host.Input.Keyboard.Unhandled -= OnKey;
        tabGroup.PageShown -= OnPageShown;
    }

    void OnPageShown(int page)
    {
        if (PageTable.IsTab(page)) lastTab = page;
    }

    void OnKey(Key key, KeyModifiers mods)
    {
        if (mods != KeyModifiers.None) return;
        if (key is >= Key.Digit1 and <= Key.Digit5) SelectTab(key - Key.Digit1);
        else if (key == Key.Escape && !PageTable.IsTab(tabGroup.lastPageIndex)) SelectTab(lastTab);
        else if (key == Key.Escape && tabGroup.lastPageIndex == AppData.UPGRADES) LeaveShopSection();
    }

    /// <summary>On the skills page scrolled down to its shop section, Esc goes back up to the skills.</summary>
    static void LeaveShopSection()
    {
        var upgrades = UpgradesController.current;
        var sections = upgrades?.upgradesContainer;
        if (upgrades == null || sections == null || sections.Children.Count < 2) return;
        var shop = sections.Children[^1];
        // The shop section is at the top of the page once the list has moved up by its place.
        bool inShop = sections.LocalY >= -UpgradesController.SectionTop - shop.LocalY - 1;
        if (inShop) upgrades.ScrollTo(sections.Children[0]);
    }

    /// <summary>As a tap on the tab's button would.</summary>
    void SelectTab(int tab)
    {
        var button = tabGroup.tabButtons?.Find(b => b.PageNumber == tab);
        if (button == null || (tab == tabGroup.lastPageIndex && PageTable.IsTab(tab))) return;
        button.Selected();
    }
}
