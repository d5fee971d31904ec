/*
 * Checks the texts the game composes itself against one row of expected words per locale. The
 * locale is switched on a running machine fixture, then each text is produced again by its own
 * route: a stepped frame for the countdown, a rebuilt cookbook for the page title, a display call
 * for each reward caption and a factory call for each notification. The switch has to come before
 * these calls, because they read the language at the time they run.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.SlotMachine;

namespace Yumlira.Game.Tests.Core;

/// <summary>The game's own words (page title, energy countdown, reward captions, notifications) in the player's language.</summary>
public class GameLanguageTests
{
    [Theory]
    [InlineData("en", "Menu 1 of 3", "+1 in 9m59s", "Dishes", "New recipe!", "Ingredient", "Item acquired!",
                "Cooking done|Your dish is ready", "Energy refilled!|Your energy is full again!", "New order|1 new order is waiting")]
    [InlineData("fr", "Menu 1 sur 3", "+1 dans 9m59s", "Préparation", "Nouvelle Recette!", "Ingrédient", "Objet acquis!",
                "Préparation terminée|Votre préparation est terminée", "Énergie rechargée !|Ton énergie est totalement rechargée !",
                "Nouvelle commande|1 nouvelle commande est disponible")]
    public void Every_text_of_the_game_follows_the_chosen_language(string locale, string pageTitle, string countdown,
        string dishes, string newRecipe, string ingredient, string utensil, string cooking, string energy, string order)
    {
        var f = new MachineFixture(energy: 3);
        AppData.playerId = 1;   // no refresh in this test
        // The half second keeps the time clear of a whole-second boundary over the two frames
        // stepped: it stays between 599 and 600, which reads as 9 x 60 + 59, or 9m59s.
        f.Machine.nextEnergyIn = 599.5f + 1 / 60f;
        f.Host.Step();
        // Switched while the countdown runs: the same seconds read in the new language.
        Services.Localization.SelectedLocale = Services.Localization.ForLanguage(locale)!;
        f.Host.Step();
        Assert.Equal(countdown, f.Host.TextOf("main/pages/machineslot/body/content/countdown"));

        AppData.playerLastMenu = 1;
        AppData.playerLastViewableMenu = 3;
        AppData.currentMenu = 1;
        // The title is put together while the page is built, from the current menu and the last
        // viewable one.
        f.Host.RunOnGameThread(CookbookController.current.BuildCookbook);
        Assert.Equal(pageTitle, CookbookController.current.PageTitleText.Content);

        // Runs the display on the game thread, then reads the caption it left at the top.
        string? Top(Action display) { f.Host.RunOnGameThread(display); return f.DisplayText("top"); }
        Assert.Equal(dishes, Top(() => f.Earning.DisplayRecipe(12, 3, false, "", "")));
        Assert.Equal(newRecipe, Top(() => f.Earning.DisplayRecipe(11, 1, true, "", "")));
        Assert.Equal(ingredient, Top(() => f.Earning.DisplayIngredient(3, 2, "", "")));
        Assert.Equal(utensil, Top(() => f.Earning.DisplayUtensil(1, "Whisk", "u1")));

        // Joins title and text with a bar, the form the expected strings use.
        static string Words(LocalNotification n) => n.Title + "|" + n.Text;
        Assert.Equal(cooking, Words(LocalNotificationsChannel.CookingFinishedIn(60)));
        Assert.Equal(energy, Words(LocalNotificationsChannel.EnergyFullAt(DateTime.Now)));
        Assert.Equal(order, Words(LocalNotificationsChannel.NewCommandAt(DateTime.Now)));
    }
}
