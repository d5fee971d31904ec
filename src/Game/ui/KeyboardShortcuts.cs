using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The keys the screen itself answers when no popup is open: the digits 1 to 5 select the tabs of
/// the bottom bar, and Esc leaves a page opened over the tabs (settings, shop) for the tab shown
/// before it. On a tab page Esc asks nothing and does nothing.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public TabGroup tabGroup;
    int lastTab = AppData.COOKBOOK;

    public override void Awake() => SceneWiring.Require(this, (nameof(tabGroup), tabGroup));

    public override void OnEnable()
    {
        Host.Input.Keyboard.Unhandled += OnKey;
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
    }

    /// <summary>As a tap on the tab's button would.</summary>
    void SelectTab(int tab)
    {
        var button = tabGroup.tabButtons?.Find(b => b.PageNumber == tab);
        if (button == null || (tab == tabGroup.lastPageIndex && PageTable.IsTab(tab))) return;
        button.Selected();
    }
}
