/*
 * Checks which language is selected at launch, which locale text goes out with /init, and what
 * changing the language does. The launch tests set the system language and the stored choice
 * before SetFocus, because the focus is when they are read. ChangeLanguage, reached by the buttons
 * or called directly, stores the code, switches the translations and asks the server again only if
 * the game has already loaded from it.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Orders;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>Which language the game starts in, what it tells the server, and the language buttons.</summary>
public class LocaleTests
{
    /// <summary>
    /// A stored value counts only if it is a known language code, so "it", "French", an empty
    /// string and no value at all fall back to the system language, whose case is ignored. With the
    /// system in "de" the selection stays English and AppData.localeText is left alone, so whatever
    /// it held before is what gets sent.
    /// </summary>
    [Theory]
    // system language, stored choice, locale text before the launch → locale selected, "locale" sent
    [InlineData("en", "fr", "", "fr", "French (fr)")]
    [InlineData("fr", "en", "", "en", "English (en)")]
    [InlineData("fr", null, "", "fr", "French (fr)")]
    [InlineData("FR", "", "", "fr", "French (fr)")]
    [InlineData("fr", "it", "", "fr", "French (fr)")]
    [InlineData("en", "French", "", "en", "English (en)")]
    // A system language the game is not translated into: the stored choice is not applied either.
    [InlineData("de", "fr", "", "en", "")]
    [InlineData("de", "fr", "French (fr)", "en", "French (fr)")]
    public void The_launch_picks_the_stored_choice_else_the_system_language(
        string system, string? stored, string localeBefore, string selected, string sent)
    {
        var f = new SceneFixture(pastFade: false);
        f.Web.On("/init", StartUpReplies.Player());
        f.Host.Device.SystemLanguage = system;
        // With null the key is not written at all, which the HasKey check below tells apart from a
        // stored empty string.
        if (stored != null) f.Host.Settings.SetString(StoredKeys.SelectedLocale, stored);
        AppData.localeText = localeBefore;

        f.Host.SetFocus(true);
        f.Host.Step(0.1f);

        Assert.Equal(selected, Services.Localization.SelectedLocale.Code);
        Assert.Equal(sent, Assert.Single(f.Web.To("/init")).Field("locale"));
        // The launch only reads the stored choice.
        Assert.Equal(stored != null, f.Host.Settings.HasKey(StoredKeys.SelectedLocale));
        Assert.Equal(stored ?? "", f.Host.Settings.GetString(StoredKeys.SelectedLocale));
    }

    [Fact]
    public void The_language_buttons_store_the_choice_and_redraw_the_screen()
    {
        var f = new SceneFixture();
        f.Host.Tap("main/hub/options");
        f.Host.Step(0.5f);
        var title = "main/pages/settings/ribbon/title";
        Assert.Equal(StartUpReplies.Translation("en", "ui", "page_settings"), f.Host.TextOf(title));

        f.Host.Tap(f.Host.PathOf("french"));
        Assert.Equal("fr", AppData.selectedLocale);
        Assert.Equal("fr", f.Host.Settings.GetString(StoredKeys.SelectedLocale));
        Assert.Equal("fr", Services.Localization.SelectedLocale.Code);
        // No step is run after the tap, so the title must be redrawn during the tap itself.
        Assert.Equal(StartUpReplies.Translation("fr", "ui", "page_settings"), f.Host.TextOf(title));

        f.Host.Tap(f.Host.PathOf("english"));
        Assert.Equal("en", f.Host.Settings.GetString(StoredKeys.SelectedLocale));
        Assert.Equal(StartUpReplies.Translation("en", "ui", "page_settings"), f.Host.TextOf(title));
        Assert.Empty(f.Web.Requests);   // nothing loaded from the server yet: nothing to ask again
    }

    [Fact]
    public void A_new_language_asks_the_server_for_its_names_in_it_at_once_without_greeting_again()
    {
        // This game has already had its start-up reply, so a language change must call the server,
        // unlike in the test above.
        var k = new Kitchen(Kitchen.List(Kitchen.Order(1, 7, 1)));
        // Counted beforehand because the start may have left popups open; the second reply must
        // not add to them.
        int popups = Popups();
        AppData.currentMenu = 1;   // reading menu 1 of 2
        k.Web.On("/init", Kitchen.StartUp(Kitchen.List(Kitchen.Order(1, 7, 1)), "[]").Replace("Tomato soup", "Soupe de tomates"));

        k.Host.RunOnGameThread(() => AppController.current.ChangeLanguage("fr"));
        k.Host.Step(0.1f);

        Assert.Equal(["English (en)", "French (fr)"], k.Web.To("/init").Select(r => r.Field("locale")));
        Assert.Equal("Soupe de tomates", Assert.Single(k.Orders).recipeNameText.Content);
        Assert.Equal(popups, Popups());
        Assert.Equal(1, AppData.currentMenu);
        // Choosing the language that is already in use sends nothing, so the count stays at two.
        k.Host.RunOnGameThread(() => AppController.current.ChangeLanguage("fr"));
        Assert.Equal(2, k.Web.To("/init").Count());
    }

    static int Popups() => AppController.current.canvasRoot.Children.Count(c => !c.IsDestroyed && c.Get<PopupHelp>() != null);

    [Fact]
    public void After_a_language_button_every_start_up_call_asks_for_that_language()
    {
        var f = new SceneFixture(pastFade: false);
        f.Web.On("/init", StartUpReplies.Player());
        f.Host.Device.SystemLanguage = "en";
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);

        AppController.current.ChangeLanguage("fr");
        // The pause followed by a focus forces a reload while the system language is still
        // English, so sending French proves that the choice made in the game wins.
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);

        // The launch, the call the button made at once, the reload after the pause.
        Assert.Equal(["English (en)", "French (fr)", "French (fr)"], f.Web.To("/init").Select(r => r.Field("locale")));
    }

    [Fact]
    public void Any_code_but_fr_selects_english()
    {
        var f = new SceneFixture();
        AppController.current.ChangeLanguage("fr");
        // French is selected first so that the fall back to English is a visible change. The code
        // is still stored as given, so "de" stays in AppData and in the settings while English is
        // shown.
        AppController.current.ChangeLanguage("de");
        Assert.Equal("en", Services.Localization.SelectedLocale.Code);
        Assert.Equal("de", AppData.selectedLocale);
        Assert.Equal("de", f.Host.Settings.GetString(StoredKeys.SelectedLocale));
    }
}
