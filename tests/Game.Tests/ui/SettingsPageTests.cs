/*
 * Drives the settings page through taps and checks that each choice takes effect at once, is
 * stored, and survives damaged stored values. OnSettings opens the page from the hub, and
 * TapOnPage scrolls a control into view before tapping it. The tests of stored values fill a
 * MemorySettings before building the scene, because the scene hands that store to the static
 * Services through which the choices are read.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Core;
using Yumlira.Game.Tests.Orders;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

/// <summary>The settings page: every choice applied at once and kept; a damaged stored choice reads as its default, alone.</summary>
public class SettingsPageTests
{
    /// <summary>
    /// Passing a store lets a test prepare or inspect the stored values. The half second lets the
    /// page finish sliding in before anything on it is tapped.
    /// </summary>
    static SceneFixture OnSettings(IStoredSettings? settings = null)
    {
        var f = new SceneFixture(settings: settings);
        f.Host.Tap("main/hub/options");
        f.Host.Step(0.5f);
        return f;
    }

    /// <summary>Taps a control of the page, scrolled to first as a player would.</summary>
    static void TapOnPage(SceneFixture f, string name)
    {
        // The order matters: the layout is flushed so that the control's rectangle is current, the
        // scroll uses that rectangle, and the step applies the scroll before the tap lands. The
        // search for the ScrollView starts at the parent, so it finds the list around the control.
        var v = f.Host.Root.FindDeep(name)!;
        f.Host.FlushLayout();
        v.Parent!.GetInParents<ScrollView>()!.ScrollIntoView(v.WorldRect());
        f.Host.Step();
        f.Host.Tap(v.Path);
    }

    static string Label(SceneFixture f, string name) => f.Host.TextOf(f.Host.PathOf(name) + "/label");

    [Fact]
    public void The_sections_come_in_order_and_about_tells_the_version()
    {
        var f = OnSettings();
        var column = f.Page(PageTable.Settings).FindDeep("sections")!;
        Assert.Equal(["sound", "display", "language", "notifications", "account", "about"], column.Children.Select(c => c.Name));
        Assert.False(f.Host.IsVisible("main/pages/settings/body/watermark"));   // it would smudge the gaps between the cards
        Assert.Equal("Yumlira Cooking, version " + AppVersion.Text, f.Host.TextOf(f.Host.PathOf("version")));
        Assert.NotEqual("unknown", AppVersion.Text);
        foreach (var credit in AboutSection.Credits) Assert.False(string.IsNullOrWhiteSpace(f.Host.TextOf(f.Host.PathOf(credit))), credit);
    }

    /// <summary>
    /// The window can change without the page being touched, so the label has to follow the
    /// display's own state and not a copy remembered from the last tap.
    /// </summary>
    [Fact]
    public void Full_screen_and_the_size_reset_go_to_the_window_at_once_and_the_switch_follows_F11()
    {
        var f = OnSettings();
        var display = f.Host.Display;
        TapOnPage(f, "fullScreen");
        Assert.True(display.FullScreen);
        Assert.Equal("On", Label(f, "fullScreen"));

        f.Host.RunOnGameThread(() => display.FullScreen = false);   // as F11 would
        f.Host.Step();
        Assert.Equal("Off", Label(f, "fullScreen"));

        // Full screen is turned on again first, so that the reset has something to undo: it must
        // both count as one reset and leave full screen.
        TapOnPage(f, "fullScreen");
        TapOnPage(f, "resetSize");
        Assert.Equal(1, display.Resets);
        Assert.False(display.FullScreen);
        Assert.Equal("Off", Label(f, "fullScreen"));
    }

    [Fact]
    public void The_language_in_force_is_marked_and_a_choice_moves_the_mark_and_is_kept()
    {
        var f = OnSettings();
        Assert.True(f.Host.IsVisible(f.Host.PathOf("english") + "/chosen"));
        Assert.False(f.Host.IsVisible(f.Host.PathOf("french") + "/chosen"));
        TapOnPage(f, "french");
        Assert.True(f.Host.IsVisible(f.Host.PathOf("french") + "/chosen"));
        Assert.False(f.Host.IsVisible(f.Host.PathOf("english") + "/chosen"));
        // The tag is stored, not the name of the button that was tapped.
        Assert.Equal("fr", f.Host.Settings.GetString(StoredKeys.SelectedLocale));
        Assert.Equal("Activé", Label(f, "notificationsOn"));   // the page speaks the new language at once
    }

    [Fact]
    public void Notifications_switched_off_are_kept_and_nothing_is_handed_to_the_desktop_when_the_game_goes_away()
    {
        var k = new Kitchen();
        // Energy is set to 3 so that there is a notice to schedule when the game is paused;
        // without one, the empty list below would prove nothing.
        AppData.playerEnergy = 3;
        k.Host.Tap("main/hub/options");
        k.Host.Step(0.5f);
        var toggle = k.Host.Root.FindDeep("notificationsOn")!;
        // The same scroll and tap as TapOnPage, written out because that helper takes a
        // SceneFixture and this test runs on a Kitchen.
        k.Host.FlushLayout();
        toggle.Parent!.GetInParents<ScrollView>()!.ScrollIntoView(toggle.WorldRect());
        k.Host.Step();
        k.Host.Tap(toggle.Path);
        Assert.Equal(NotificationChoice.Off, k.Host.Settings.GetString(StoredKeys.Notifications));

        k.Host.SetPaused(true);
        Assert.Empty(k.Host.Notifications.Scheduled);
        k.Host.SetPaused(false);

        // The list has not been scrolled since, so the switch can be tapped again at the same path
        // without another scroll.
        k.Host.Tap(toggle.Path);
        k.Host.SetPaused(true);
        Assert.NotEmpty(k.Host.Notifications.Scheduled);   // on again: the energy's notice goes out
    }

    /// <summary>
    /// Of these values just the exact word "off" turns notifications off; an empty or unknown word
    /// falls back to on. The French locale stored beside it must come through unchanged, so one bad
    /// value does not reset the rest.
    /// </summary>
    [Theory]
    [InlineData("off", false)]
    [InlineData("on", true)]
    [InlineData("", true)]
    [InlineData("maybe", true)]
    public void A_damaged_notifications_choice_reads_as_on_and_the_other_choices_stay(string stored, bool on)
    {
        var settings = new MemorySettings();
        settings.SetString(StoredKeys.SelectedLocale, "fr");
        settings.SetString(StoredKeys.Notifications, stored);
        var f = new SceneFixture(settings: settings);
        Assert.Equal(on, NotificationChoice.IsOn);
        Assert.Equal("fr", Services.Settings.GetString(StoredKeys.SelectedLocale));
    }

    [Fact]
    public void A_stored_number_where_the_choice_is_a_word_reads_as_on()
    {
        var settings = new MemorySettings();
        // A 0 could pass for "off", but the choice is kept as a word, so a number under this key
        // counts as no valid choice.
        settings.SetInt(StoredKeys.Notifications, 0);
        // Built only for its effect: it puts the prepared store in place for the static IsOn.
        _ = new SceneFixture(settings: settings);
        Assert.True(NotificationChoice.IsOn);
    }
    [Fact]
    public void The_help_can_be_closed_on_any_page_opened_again_and_leaves_the_introduction_done()
    {
        var settings = new MemorySettings();
        var f = OnSettings(settings);
        // Two rounds show that closing the help leaves the page able to open a fresh one.
        for (int time = 0; time < 2; time++)
        {
            var button = f.Page(PageTable.Settings).FindDeep("help")!;
            f.Host.FlushLayout();
            button.Parent!.GetInParents<ScrollView>()!.ScrollIntoView(button.WorldRect());
            f.Host.Step();
            f.Host.Tap(button.Path);
            f.Host.Step(0.5f);
            // Destroyed popups are filtered out, so one left from the first round cannot be picked
            // up. Single also fails the test if a tap opened two popups or none.
            var help = AppController.current.canvasRoot.Children.Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Single(p => !p.View.IsDestroyed);
            // FindIndex gives the first step that is showing, so 0 means that the help starts from
            // its beginning in both rounds; it would be -1 if no step were active.
            Assert.Equal(0, help.IntroGameObjects.FindIndex(v => v.ActiveSelf));
            Assert.True(f.Host.IsVisible(help.View.Path + "/popup/topClose"));
            f.Host.Tap(help.View.Path + "/popup/topClose");
            // The popup is only checked for destruction after a second, which leaves time for it
            // to close.
            f.Host.Step(1f);
            Assert.True(help.View.IsDestroyed);
        }
        Assert.NotEqual(1, settings.GetInt(Yumlira.Game.StoredKeys.IntroPending));
    }
}
