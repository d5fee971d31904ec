/*
 * Presses keys on the headless host and checks what the popups, tabs, focus ring and text fields
 * do with them. The popup test is a table: Kinds says how to open a popup and how to tell that it
 * shows, Cases pairs it with a key and an expected outcome, and one theory opens, presses and
 * compares. The other tests cover the keys during loading, on the pages, in the ring's order and
 * in the login fields. Time is stepped after opening and pressing, because popups and pages move
 * before they settle.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

/// <summary>The game played from the keyboard: each kind of popup against Esc, Enter and Space, the focus ring, the digits and Esc on the pages.</summary>
public class KeyboardTests
{
    /// <summary>One kind of popup: how it opens, whether it still shows, and what its buttons did.</summary>
    sealed record Popup(Action<SceneFixture, List<string>> Open, Func<SceneFixture, bool> Shows, Func<SceneFixture, string>? State = null);

    const string ShareDialog = "main/shareDialog";
    /// <summary>
    /// Read anew at each use, since every test builds its own screen and the controller is reached
    /// through a static.
    /// </summary>
    static View Root => AppController.current.canvasRoot;

    /// <summary>
    /// The callback writes down which button was used: "copy" for a link shared and "cancel" for
    /// anything else. The tests read these words, not the dialog.
    /// </summary>
    static void Share(List<string> said) =>
        new ShareSheetStandIn(_ => true).Share("subject", "a link", (r, _) => said.Add(r == ShareResult.Shared ? "copy" : "cancel"));
    /// <summary>
    /// A help popup counts as shown only while it exists and is more than half its full size, so
    /// one that has shrunk away is closed even if its view is still there.
    /// </summary>
    static bool HelpShows(SceneFixture f) => Root.Children.Any(c => c.Get<PopupHelp>() is { } p && !p.View.IsDestroyed && p.popup.LocalScale.X > 0.5f);

    /// <summary>
    /// Keyed by the kind named in Cases, so the two tables must use the same text. An entry may
    /// write to the list what its buttons did, and may give a State for what a key can change while
    /// the popup stays open. Popups made by the scene itself are judged by visibility, those
    /// created on demand by whether they exist.
    /// </summary>
    static readonly Dictionary<string, Popup> Kinds = new()
    {
        ["hint with close buttons"] = new((f, _) => AppController.current.DisplayHintPopup(9, true, true), HelpShows),
        ["hint with the cross only"] = new((f, _) => AppController.current.DisplayHintPopup(12, true, false), HelpShows),
        ["VIP notice (no close)"] = new((f, _) => AppController.current.DisplayVipHintPopup(), HelpShows),
        ["intro with a next page"] = new((f, _) => AppController.current.DisplayIntroPopup(0, 1), HelpShows,
            f => Root.Children.Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().First().introPage.ToString()),
        ["list popup"] = new((f, _) => MachineSlotController.current.basicPopupPrefab.Instantiate(Root),
            f => Root.Children.Any(c => c.Get<BasicPopup>() is { } p && !p.View.IsDestroyed && p.popup.LocalScale.X > 0.5f)),
        ["reward display"] = new((f, _) => { var e = MachineSlotController.current.slotMachineEarning; e.DisplayCoins(50); },
            f => f.Host.IsVisible("main/reward") && MachineSlotController.current.slotMachineEarning.display.LocalScale.X > 0.5f),
        ["login dialog"] = new((f, said) => LoginDialogTemplate.Create((_, _) => said.Add("log in"), () => said.Add("cancel")),
            f => f.Host.Exists("main/" + LoginDialogTemplate.Name)),
        ["share sheet"] = new((f, said) => Share(said), f => f.Host.Exists(ShareDialog)),
        ["logout question"] = new((f, said) => ConfirmDialogTemplate.Create("logout_title", "logout_text", "logout_confirm", () => said.Add("log out")),
            f => f.Host.Exists("main/" + ConfirmDialogTemplate.Name)),
        ["account page"] = new((f, _) => SettingsController.current.GoToFacebookScene(), f => f.Host.Exists("main/accountPage")),
        ["devices over the account page"] = new((f, said) =>
            {
                // The page comes first, so that the dialog lies over it and has the keys. The
                // state then tells whether the page beneath went away with the key.
                SettingsController.current.GoToFacebookScene();
                DevicesDialogTemplate.Create(_ => said.Add("remove"), () => said.Add("close"));
            },
            f => f.Host.Exists("main/" + DevicesDialogTemplate.Name),
            f => f.Host.Exists("main/accountPage") ? "page" : "page gone"),
        ["no-link notice"] = new((f, _) => ShareDialogTemplate.Notice("sheet_title", "offline_heading", "offline_text"), f => f.Host.Exists(ShareDialog)),
        ["connection lost"] = new((f, _) => AppController.current.ConnectionLost(), f => f.Host.IsVisible("main/connectionLost")),
    };

    /// <summary>Popup kind, key, and what follows: "closed", "open" (ignored), or what its buttons said or its state became.</summary>
    public static TheoryData<string, Key, string> Cases => new()
    {
        { "hint with close buttons", Key.Escape, "closed" },
        { "hint with close buttons", Key.Enter, "closed" },
        { "hint with close buttons", Key.Space, "closed" },
        { "hint with the cross only", Key.Escape, "closed" },
        { "hint with the cross only", Key.Enter, "open" },          // no OK and no action on this panel
        { "VIP notice (no close)", Key.Escape, "open" },
        { "VIP notice (no close)", Key.Enter, "closed" },           // its own button closes it
        { "intro with a next page", Key.Escape, "open" },
        { "intro with a next page", Key.Enter, "open 1" },          // "Next"
        { "intro with a next page", Key.Space, "open 1" },
        { "list popup", Key.Escape, "closed" },
        { "list popup", Key.Enter, "closed" },
        { "reward display", Key.Escape, "closed" },
        { "reward display", Key.Space, "closed" },
        { "login dialog", Key.Escape, "open cancel" },              // the dialog's owner closes it
        { "login dialog", Key.Enter, "open log in" },
        { "share sheet", Key.Escape, "closed cancel" },
        { "share sheet", Key.Enter, "closed copy" },
        { "logout question", Key.Escape, "closed" },                // Cancel: still signed in
        { "logout question", Key.Enter, "closed log out" },
        { "account page", Key.Escape, "closed" },
        { "account page", Key.Enter, "closed" },
        { "devices over the account page", Key.Escape, "open close" },   // the dialog's owner closes it; the page stays
        { "devices over the account page", Key.Enter, "open close" },
        { "no-link notice", Key.Escape, "closed" },
        { "no-link notice", Key.Enter, "closed" },
        { "connection lost", Key.Escape, "open" },
        { "connection lost", Key.Enter, "closed" },                 // the retry: the panel goes while its call is on the way
    };

    /// <summary>
    /// The outcome is one line of words: "open" or "closed", then the new state if it changed, then
    /// what the buttons said. Enter on the intro gives "open 1", Escape on the login dialog "open
    /// cancel", and Enter on the share sheet "closed copy".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Esc_closes_and_enter_presses_the_main_button_only_where_the_popup_allows(string kind, Key key, string expected)
    {
        var f = new SceneFixture();
        f.Web.Hold = true;   // a retry's call waits unanswered
        var popup = Kinds[kind];
        var said = new List<string>();
        // Opened on the game thread, as the game itself would do it.
        f.Host.RunOnGameThread(() => popup.Open(f, said));
        f.Host.Step(2f);    // opened, its animations done
        // Without this check a popup that never opened would pass as "closed".
        Assert.True(popup.Shows(f), kind + " did not open");
        // Read once the popup has settled, so that only a change made by the key is reported.
        string? before = popup.State?.Invoke(f);

        f.Host.Press(key);
        f.Host.Step(1f);

        var outcome = new List<string> { popup.Shows(f) ? "open" : "closed" };
        // The state is asked for only while the popup shows, because the intro's reads a popup
        // that must be there. The intro goes from page 0 to page 1 and adds "1"; for the devices
        // dialog the page stays, so nothing is added.
        if (popup.State != null && popup.Shows(f) && popup.State(f) != before) outcome.Add(popup.State(f));
        outcome.AddRange(said);
        Assert.Equal(expected, string.Join(" ", outcome));
    }

    [Fact]
    public void Keys_wait_while_the_game_loads_and_do_nothing_on_a_tab_page()
    {
        // The start-up fade is left in place here. Once it is lifted, the same keys would change
        // the tab and give a control the focus.
        var f = new SceneFixture(pastFade: false);
        f.Host.Press(Key.Digit3);
        f.Host.Press(Key.Tab);
        Assert.Equal(AppData.COOKBOOK, AppController.current.tabGroup.lastPageIndex);
        Assert.Null(f.Host.Input.Keyboard.Focused);

        // Lifts the fade, so from here on the keys are live and Escape and Enter are ignored for
        // another reason: nothing is open and nothing has the ring.
        AppController.current.InitFade();
        f.Host.Step(1f);
        f.Host.Press(Key.Escape);
        f.Host.Press(Key.Enter);
        Assert.Equal(AppData.COOKBOOK, AppController.current.tabGroup.lastPageIndex);
        // A popup takes the keys through a KeyScope of its own, so an active one under the canvas
        // would mean that a key had opened something.
        Assert.False(Root.Children.Any(c => c.Get<KeyScope>() is { } s && s.View.ActiveSelf && s.View != Root), "a popup opened from a key on the hub");
    }

    [Fact]
    public void Digits_select_the_tabs_and_esc_leaves_a_page_opened_over_them_for_the_tab_before()
    {
        var f = new SceneFixture();
        var group = AppController.current.tabGroup;
        var shown = new List<int>();
        // Digit n selects page n - 1, so 3, 5, 2, 1, 4 must give 2, 4, 1, 0, 3. The order jumps
        // about so that each press really changes the page, and it ends on the orders, which
        // Escape has to return to below.
        foreach (var (key, page) in new[] { (Key.Digit3, AppData.MACHINE), (Key.Digit5, AppData.CHALLENGES), (Key.Digit2, AppData.UPGRADES), (Key.Digit1, AppData.COOKBOOK), (Key.Digit4, AppData.COMMANDS) })
        {
            f.Host.Press(key);
            f.Host.Step(0.5f);
            shown.Add(group.lastPageIndex);
            Assert.Equal(page, AppData.currentTab);
        }
        Assert.Equal([2, 4, 1, 0, 3], shown);

        f.Host.Tap("main/hub/options");
        f.Host.Step(0.5f);
        // The settings are a page without a digit, opened over the tabs, so the tab before them
        // has to be remembered.
        Assert.Equal(PageTable.Settings, group.lastPageIndex);
        f.Host.Press(Key.Escape);
        f.Host.Step(0.5f);
        Assert.Equal(AppData.COMMANDS, group.lastPageIndex);

        // From the skills page's shop section, Esc goes back up to the skills.
        f.Host.Press(Key.Digit2);
        f.Host.Step(0.5f);
        var sections = UpgradesController.current.upgradesContainer;
        // The skills and the shop are sections of one page, moved by the container's LocalY: 0 at
        // the skills and above 100 at the shop. Escape therefore changes the position and not the
        // page index.
        f.Host.RunOnGameThread(() => UpgradesController.current.GoToShopSection());
        f.Host.Step();
        Assert.True(sections.LocalY > 100, "the shop section should be in view");
        f.Host.Press(Key.Escape);
        f.Host.Step(0.5f);
        Assert.Equal(0, sections.LocalY, 1);
        Assert.Equal(AppData.UPGRADES, group.lastPageIndex);
        f.Host.Press(Key.Escape);   // at the skills already: nothing
        Assert.Equal(AppData.UPGRADES, group.lastPageIndex);

        // With a popup open the digits belong to it: the page stays.
        AppController.current.DisplayHintPopup(9, true, true);
        // The popup has to be open before the digit is pressed, or the digit would still go to the
        // tabs.
        f.Host.Step(1f);
        f.Host.Press(Key.Digit1);
        Assert.Equal(AppData.UPGRADES, group.lastPageIndex);
    }

    [Fact]
    public void Tab_rings_the_popups_buttons_in_reading_order_and_enter_presses_the_ringed_one()
    {
        var f = new SceneFixture();
        var said = new List<string>();
        f.Host.RunOnGameThread(() => Share(said));
        f.Host.Step();

        // Three presses on two buttons show the order and that the ring goes round: cancel, ok,
        // then cancel again.
        var ring = new List<string>();
        for (int i = 0; i < 3; i++) { f.Host.Press(Key.Tab); ring.Add(((Behaviour)f.Host.Input.Keyboard.Focused!).View.Name); }
        Assert.Equal(["cancel", "ok", "cancel"], ring);
        // The ring is a view placed under the focused button, so its path tells which button has
        // it.
        Assert.True(f.Host.IsVisible(ShareDialog + "/card/cancel/focusRing"));
        // The ring decides what Enter does: without one, Enter on this sheet copies the link, but
        // here it presses cancel.
        f.Host.Press(Key.Enter);
        Assert.Equal(["cancel"], said);
    }

    [Fact]
    public void With_no_popup_the_ring_goes_over_the_hub_the_page_and_the_tab_bar_but_not_the_pages_slid_away()
    {
        var f = new SceneFixture();
        // Asked for the whole screen, as no popup narrows the choice. The list is in the order the
        // ring follows.
        var controls = f.Host.Input.Keyboard.Controls(f.Host.Root);
        var names = controls.Select(c => c.View.Name).ToList();
        // Find gives null if the name is missing, so this checks that the hub's button is among
        // the controls.
        Assert.Equal("options", names.Find(n => n == "options"));
        // The tab bar comes last, after the hub and the page, with its tabs from left to right.
        Assert.Equal(["cookbook", "upgrades", "machineslot", "commands", "challenges"], names.TakeLast(5));
        // The game opens on the cookbook, so the machine's page exists but is slid out of view;
        // its controls must not be reached by the ring.
        var machinePage = f.Page(AppData.MACHINE);
        Assert.DoesNotContain(controls, c => IsUnder(c.View, machinePage));
    }

    [Fact]
    public void The_login_field_takes_a_paste()
    {
        var f = new SceneFixture();
        f.Host.RunOnGameThread(() => LoginDialogTemplate.Create((_, _) => { }, () => { }));
        f.Host.Step();    // the name field has the keyboard when the dialog opens
        f.Host.ClipboardText = "Chef Ada";
        f.Host.Press(Key.V, KeyModifiers.Control);
        var dialog = Root.Find(LoginDialogTemplate.Name)!.Get<LoginDialog>()!;
        Assert.Equal("Chef Ada", dialog.nameField.Value);
        // Moves the keyboard from the name to the password, so the next paste goes there.
        f.Host.Press(Key.Tab);
        f.Host.ClipboardText = "secret pass";
        f.Host.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("secret pass", dialog.passwordField.Value);
        // The value keeps the real text while the display must not show it.
        Assert.DoesNotContain("secret", dialog.passwordField.Display!.Content);
    }

    /// <summary>
    /// Climbs from the view to the top through its parents. A view counts as under itself, and a
    /// null view gives false.
    /// </summary>
    static bool IsUnder(View? v, View root)
    {
        for (; v != null; v = v.Parent) if (v == root) return true;
        return false;
    }

    [Theory]
    [InlineData("main/tabbar/buttons/cookbook", true)]   // at the screen's bottom and left edges
    [InlineData("main/hub/options", false)]              // room all round
    public void The_focus_ring_stays_on_the_screen_and_outside_the_control_where_there_is_room(string control, bool atEdge)
    {
        var f = new SceneFixture();
        f.Host.Step(1f);
        var target = f.Host.Find(control)!;
        // The ring is built straight onto the control, without pressing Tab, so only its placing
        // is tested.
        var ring = FocusRingLook.Build(target);
        var (r, t) = (ring.WorldRect(), target.WorldRect());
        // Positions are measured from the middle of the screen, so the edges lie half the width
        // and half the height away on either side.
        float halfW = f.Host.CanvasWidth / 2, halfH = f.Host.CanvasHeight / 2;

        // The small allowance takes up rounding where the ring lies exactly on the edge.
        Assert.InRange(r.X, -halfW - 0.01f, halfW);
        Assert.InRange(r.Y, -halfH - 0.01f, halfH);
        Assert.InRange(r.Right, -halfW, halfW + 0.01f);
        Assert.InRange(r.Top, -halfH, halfH + 0.01f);
        // Where the screen leaves room the ring stands clear of the control on every side.
        Assert.True(r.X < t.X && r.Right > t.Right && r.Top > t.Top, $"ring {r} round {t}");
        // The tab button sits at the bottom of the screen, where the ring has no room below it, so
        // this side is checked only for the control with room all round.
        if (!atEdge) Assert.True(r.Y < t.Y, $"ring {r} round {t}");
    }
}
