/*
 * Follows the cookbook page through its states: open, locked, waiting for a utensil, complete and
 * empty. Launched starts the game with an optional change to the start-up data, and the page opens
 * on the last menu reached. Tests then change AppData or call the page's own methods inside Run; a
 * direct change to AppData shows only after BuildCookbook. Scrolling, popups and the pulse of a
 * card need further steps of the host before they can be checked.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game.Tests.Cookbook;

/// <summary>The cookbook page: its states, navigation, progression, sales mission and menu completion.</summary>
public class CookbookPageTests
{
    static CookbookGame Launched(Action<JsonObject>? tweak = null) => new CookbookGame(tweak).Launch();

    [Fact]
    public void An_open_menu_shows_a_card_per_owned_recipe_in_its_place_and_the_default_thumbnail_for_the_rest()
    {
        var g = Launched();
        var page = g.Page;

        Assert.Equal("Menu 1 of 3", page.PageTitleText.Content);
        // Cards keep the position of their recipe in the menu: recipe 2 is not owned, so the
        // second card is off and Toast stays third. The last two have no recipe in this menu.
        Assert.Equal(new[] { true, false, true, false, false }, page.recipes.Select(r => r.View.ActiveSelf));
        Assert.Equal("Omelette", g.Card(0).recipeNameText.Content);
        Assert.Equal("Toast", g.Card(2).recipeNameText.Content);
        // Counts recipes owned, not dishes: recipe 3 is held three times and adds one.
        Assert.Equal("2/3 ", page.progression);
        Assert.Contains("2/3", page.progressionTxt.View.Get<Text>()!.Content);

        // Single also checks that no second layout has been left active.
        var layout = page.pageLayouts.Single(l => l.View.ActiveSelf);
        Assert.Equal(3, layout.recipeImages.Count);
        Assert.True(layout.thumbnailImages[1].rImage.DefaultGo.ActiveSelf);
        Assert.False(layout.thumbnailImages[0].rImage.DefaultGo.ActiveSelf);
        Assert.Equal(3, layout.thumbnailImages[2].recipeId);
        // The badge counts the dishes beyond the first, 3 - 1 = 2.
        Assert.Equal("+2", layout.thumbnailImages[2].rImage.nbAllTextGreen.Content);
        Assert.True(g.Visible(page.thumbnailsContainer));
    }

    [Fact]
    public void The_last_reached_menu_shows_its_sales_mission_until_it_is_complete()
    {
        var g = Launched();
        var page = g.Page;
        Assert.True(g.Visible(page.salesMission));
        // 25 sales out of 40 fill 0.625 of the bar.
        Assert.Equal(0.625f, page.salesFill.FillAmount, 3);
        Assert.Contains("25 / 40", page.salesMissionText.View.Get<Text>()!.Content);
        Assert.False(g.Visible(page.completedMenuPanel));

        // Every recipe owned and no sales goal: the completed banner, and no sales mission.
        g.Run(() =>
        {
            ((JsonObject)Reply.Path(AppData.cookbook, "recipes", "objects", "2")!)["nb"] = 1;
            ((JsonObject)Reply.Path(AppData.cookbook, "menus", "objects", "1")!)["salesgoal"] = 0;
            // The two edits above go straight into the game's data, so the page has to be rebuilt
            // to show them.
            page.BuildCookbook();
        });
        Assert.False(g.Visible(page.salesMission));
        Assert.True(g.Visible(page.completedMenuPanel));
    }

    [Fact]
    public void The_sale_that_reaches_the_goal_shows_in_the_sales_count_beside_the_completed_banner()
    {
        // Owning recipe 2 from the start completes the recipes and leaves the sales goal as the
        // only thing missing.
        var g = Launched(s => s["collection"]!["recipes"]!["objects"]!["2"]!["nb"] = 1);
        var page = g.Page;
        Assert.Contains("25 / 40", page.salesMissionText.View.Get<Text>()!.Content);

        // Exactly 40 is enough: the goal counts as reached at equality, and the count is refreshed
        // rather than left at 25.
        g.Run(() => { AppData.playerSales = 40; page.BuildCookbook(); });
        Assert.True(g.Visible(page.completedMenuPanel));
        Assert.Equal(1f, page.salesFill.FillAmount, 3);
        Assert.Contains("40 / 40", page.salesMissionText.View.Get<Text>()!.Content);
    }

    [Fact]
    public void An_earlier_complete_menu_shows_neither_sales_mission_nor_completed_banner()
    {
        // Menu 1 meets both conditions, with all recipes owned and 90 sales for a goal of 40, but
        // it is no longer the last menu reached, which is what keeps both panels away.
        var g = Launched(s =>
        {
            s["player"]!["lastmenu"] = 2;
            s["collection"]!["recipes"]!["objects"]!["2"]!["nb"] = 1;
            s["player"]!["sales"] = 90;
        });
        // The game opens on menu 2, the last one reached, so the test has to go back to menu 1.
        g.Run(() => { AppData.currentMenu = 1; g.Page.BuildCookbook(); });
        Assert.False(g.Visible(g.Page.salesMission));
        Assert.False(g.Visible(g.Page.completedMenuPanel));
        Assert.Equal("3/3 ", g.Page.progression);
    }

    [Fact]
    public void A_menu_above_the_last_reached_one_is_locked_behind_the_one_before()
    {
        var g = Launched();
        // Menu 3 may be looked at because lastviewablemenu is 3, though the player has only
        // reached menu 1.
        g.Run(() => { g.Page.NextPage(); g.Page.NextPage(); });
        var page = g.Page;

        Assert.Equal(3, AppData.currentMenu);
        Assert.Equal("Menu 3 of 3", page.PageTitleText.Content);
        Assert.True(g.Visible(page.lockedMenuPanel));
        // The panel asks for the menu just before the one on screen, 3 - 1 = 2.
        Assert.Equal(2, page.requestedMenu);
        Assert.EndsWith(" 2", page.requestedMenuTxt.View.Get<Text>()!.Content);
        // Recipe 6 of this menu is owned, and still its card must not show while the menu is
        // locked.
        Assert.All(page.recipes, r => Assert.False(r.View.ActiveSelf));
        Assert.False(g.Visible(page.thumbnailsContainer));
        Assert.False(g.Visible(page.thumbnailsSmall));
        // Menu 3 has a single recipe, so this is the count of menu 1 and not of the locked page.
        Assert.Equal("2/3 ", page.progression);
    }

    [Fact]
    public void The_last_reached_menu_waiting_for_its_utensil_shows_only_the_offer()
    {
        var g = Launched(s => { s["player"]!["lastmenu"] = 2; s["player"]!["lockednextmenu"] = 1; });
        var page = g.Page;

        // No page was turned: the launch itself opens the last menu reached.
        Assert.Equal(2, AppData.currentMenu);
        Assert.True(g.Visible(page.utensilMenuPanel.View));
        Assert.All(page.recipes, r => Assert.False(r.View.ActiveSelf));
        Assert.False(g.Visible(page.thumbnailsContainer));
        Assert.Equal("Whisk", page.utensilMenuPanel.utensilName.Content);
        // The price text starts with a sprite tag, which is drawn as the coin icon.
        Assert.Equal("<sprite=\"coin\" name=\"coin\"> 1500", page.utensilMenuPanel.utensilPrice.Content);
        Assert.Equal(1500, page.utensilMenuPanel.utensilPriceInt);
        Assert.Equal("0/2", page.progression);

        // Going back to menu 1 hides the offer again.
        g.Run(page.PreviousPage);
        Assert.False(g.Visible(page.utensilMenuPanel.View));
        Assert.True(page.recipes[0].View.ActiveSelf);
    }

    /// <summary>
    /// The upper limit is the smaller of lastViewable and the three menus in the collection. With 5
    /// viewable the player still stops at menu 3; with 1 viewable both buttons are off.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3, false, true)]
    [InlineData(3, 3, 3, true, false)]
    [InlineData(2, 5, 3, true, true)]   // never past the last menu of the collection
    [InlineData(1, 1, 3, false, false)]
    public void The_page_buttons_stay_within_the_viewable_menus(int menu, int lastViewable, int expectedAfterNext, bool previous, bool next)
    {
        var g = Launched(s => s["player"]!["lastviewablemenu"] = lastViewable);
        g.Run(() => { AppData.currentMenu = menu; g.Page.BuildCookbook(); });
        Assert.Equal(previous, g.Page.previousButton.Interactable);
        Assert.Equal(next, g.Page.nextButton.Interactable);
        // A button that leads nowhere looks it: dimmed, not as bright as one that turns the page.
        Assert.Equal(previous, g.Page.previousButton.View.Opacity == 1f);
        Assert.Equal(next, g.Page.nextButton.View.Opacity == 1f);

        // Four turns are more than three menus can take, so the surplus calls must leave the page
        // where it is. The same holds on the way back to menu 1.
        g.Run(() => { for (int i = 0; i < 4; i++) g.Page.NextPage(); });
        // In the last row the expected 3 is cut down to the single viewable menu, giving 1.
        Assert.Equal(Math.Min(expectedAfterNext, Math.Min(lastViewable, 3)), AppData.currentMenu);
        g.Run(() => { for (int i = 0; i < 4; i++) g.Page.PreviousPage(); });
        Assert.Equal(1, AppData.currentMenu);
    }

    [Fact]
    public void The_five_cards_are_made_once_and_only_the_cooking_bars_come_and_go_on_rebuilds()
    {
        var g = Launched();
        // The lists are copied before the rebuilds, so a card or line that was replaced would
        // differ from the one remembered here.
        var cards = g.Page.recipes.ToArray();
        var lines = cards[0].ingredientsPanel.ingredients.ToArray();
        // Recipe 1 needs 3 eggs and 1 butter, and the start-up data holds 3 and 5, just enough to
        // cook it once.
        g.Run(() => g.Page.LaunchCooking(1));
        g.Run(g.Page.BuildCookbook);
        // The bar is taken after one rebuild so that the next can be seen to destroy it and put
        // exactly one new bar in its place.
        var firstBar = cards[0].currentCookings.Single();
        g.Run(g.Page.BuildCookbook);

        Assert.Equal(cards, g.Page.recipes);
        Assert.Equal(lines, cards[0].ingredientsPanel.ingredients);
        // Every one of the seven lines exists from the start, although recipe 1 uses two.
        Assert.Equal(7, lines.Length);
        Assert.True(firstBar.View.IsDestroyed);
        Assert.Single(cards[0].currentCookings);
        Assert.False(cards[0].currentCookings[0].View.IsDestroyed);
    }

    [Fact]
    public void A_recipe_with_two_ingredients_shows_two_lines_held_against_needed()
    {
        // Two eggs against the three needed leave the first line without a tick, while butter, 5
        // against 1, has one.
        var g = Launched(s => s["collection"]!["ingredients"]!["objects"]!["10"]!["nb"] = 2);
        var lines = g.Card(0).ingredientsPanel.ingredients;
        Assert.Equal(new[] { true, true, false, false, false, false, false }, lines.Select(l => l.View.ActiveSelf));
        Assert.Equal("Egg x3", lines[0].ingredientName.Content);
        Assert.Equal("2 / 3", lines[0].nbText.Content);
        // The count is written in two texts, and both have to agree.
        Assert.Equal("2 / 3", lines[0].nbTextFg.Content);
        Assert.False(lines[0].tickImage.ActiveSelf);
        Assert.Equal("5 / 1", lines[1].nbText.Content);
        Assert.True(lines[1].tickImage.ActiveSelf);
    }

    /// <summary>
    /// Each row leads to a different outcome: after menu 1 the intro is set to 2, after menu 2 the
    /// help popup shows its item 8, and after menu 5 there is neither.
    /// </summary>
    [Theory]
    [InlineData(1, true, -1)]
    [InlineData(2, false, 8)]
    [InlineData(5, false, -1)]
    public void Completing_a_menu_shows_its_reward_before_the_reply(int lastMenu, bool intro, int hint)
    {
        var g = Launched(s => s["player"]!["lastmenu"] = lastMenu);
        // With the reply held back, whatever appears can only come from the request itself.
        g.Web.Hold = true;
        g.Run(g.Page.CompleteMenuAction);

        Assert.Single(g.Web.To("/completemenu"));
        Assert.Equal(1, g.Web.HeldCount);
        Assert.True(AppController.current.loadSpinner.ActiveSelf);
        Assert.Equal(intro ? 2 : -1, AppController.current.popupIntroDeja);
        // Gathers the positions of the active help items over all open popups, so an extra hint
        // fails the comparison just as a missing one does.
        var hintShown = g.Popups.SelectMany(p => p.HelpGameObjects.Select((v, i) => (v, i))).Where(x => x.v.ActiveSelf).Select(x => x.i);
        Assert.Equal(hint >= 0 ? new[] { hint } : new int[0], hintShown);
    }

    [Fact]
    public void A_thumbnail_tap_centres_its_card_within_the_scroll_bounds_and_pulses_it()
    {
        var g = Launched();
        var list = g.Page.recipesContainer;
        float viewport = g.Page.recipesViewport!.Height;
        // Scrolls to 300 first, so that each check starts from the same place and a highlight that
        // did nothing would be noticed.
        void Highlight(int recipeId)
        {
            g.Run(() => list.LocalY = 300);
            g.Run(() => g.Page.HighlightRecipe(recipeId));
            g.Host.Step();
        }

        Highlight(1);
        var view = g.Page.recipesViewport.WorldRect();
        var card = g.Card(0).View.WorldRect();
        Assert.Equal(view.Y + view.Height / 2, card.Y + card.Height / 2, 1);     // in the middle of the view
        // Half a second falls within the pulse, when the scale is away from 1; after 1.2 s more it
        // must have settled back.
        g.Host.Step(0.5f);
        Assert.NotEqual(1f, g.Card(0).View.LocalScale.X);
        g.Host.Step(1.2f);
        Assert.Equal(1f, g.Card(0).View.LocalScale.X, 3);

        Highlight(3);                                                           // the last card: no further than the end
        // The furthest scroll is the list's height less the viewport's, where the two bottom edges
        // meet.
        Assert.Equal(list.Height - viewport, list.LocalY, 1);

        g.Run(g.Page.ReduceThumbnails);                                         // the first card near the top: no further than the top
        g.Host.SetScreen(720, 1600);                                            // of a tall list
        g.Host.Step();
        Highlight(1);
        Assert.Equal(0, list.LocalY, 1);
        Assert.Equal(g.Page.recipesViewport.WorldRect().Top, list.WorldRect().Top, 1);
    }

    [Fact]
    public void A_tapped_thumbnail_of_a_recipe_not_owned_explains_how_to_win_it()
    {
        var g = Launched();
        // Thumbnail names count from 0, so thumbnail1 is recipe 2, the one not owned, and
        // thumbnail2 is recipe 3 with its card at index 2.
        g.Host.Tap(CookbookGame.ListPath + "/thumbnails/strip/layout3/thumbnail1");
        var popup = g.Popups.Single();
        Assert.True(popup.HelpGameObjects[0].ActiveSelf);
        Assert.True(popup.topCloseButton.ActiveSelf && popup.bottomCloseButton.ActiveSelf);

        g.Run(popup.ClosePopup);
        // Closing takes some time, so the popup is looked for again only after this wait.
        g.Host.Step(2.5f);
        Assert.Empty(g.Popups);
        g.Host.Tap(CookbookGame.ListPath + "/thumbnails/strip/layout3/thumbnail2");
        g.Host.Step(0.2f);
        Assert.Empty(g.Popups);                                                 // an owned one brings its card instead
        Assert.NotEqual(1f, g.Card(2).View.LocalScale.X);
    }

    [Fact]
    public void Another_menu_opens_at_its_top_while_a_rebuild_of_the_same_keeps_the_place()
    {
        var g = Launched();
        var list = g.Page.recipesContainer;
        g.Run(() => { list.LocalY = 300; g.Page.BuildCookbook(); });
        Assert.Equal(300, list.LocalY, 1);
        // Both turns happen in one action. Coming back to menu 1 counts as opening it anew, so the
        // earlier position of 300 is not restored.
        g.Run(() => { g.Page.NextPage(); g.Page.PreviousPage(); });
        Assert.Equal(0, list.LocalY, 1);
    }

    [Fact]
    public void Collapsed_thumbnails_stay_collapsed_on_later_rebuilds()
    {
        var g = Launched();
        g.Run(g.Page.ReduceThumbnails);
        // The rebuild is what is being tested: it must not reset the choice made just before,
        // whether collapsed or expanded.
        g.Run(g.Page.BuildCookbook);
        Assert.False(g.Visible(g.Page.thumbnailsContainer));
        Assert.True(g.Visible(g.Page.thumbnailsSmall));
        g.Run(g.Page.MaximizeThumbnails);
        g.Run(g.Page.BuildCookbook);
        Assert.True(g.Visible(g.Page.thumbnailsContainer));
    }

    [Fact]
    public void A_menu_missing_from_the_collection_gives_an_empty_page()
    {
        var g = Launched();
        // The last menu reached is raised to 9 as well; otherwise menu 9 would lie above it and
        // count as locked instead of empty.
        g.Run(() => { AppData.currentMenu = 9; AppData.playerLastMenu = 9; g.Page.BuildCookbook(); });
        Assert.Equal("0/0 ", g.Page.progression);
        Assert.All(g.Page.recipes, r => Assert.False(r.View.ActiveSelf));
        Assert.True(g.Visible(g.Page.emptyMenuHint));
        // Lets a frame pass after the hint appears, before its parts are measured.
        g.Host.Step();
        // The list runs picture, title, words, and the checks below compare each part with its
        // neighbour.
        var parts = new[] { "machine", "title", "text" }.Select(n => g.Page.emptyMenuHint.FindDeep(n)!.WorldRect()).ToList();
        Assert.False(parts[0].Overlaps(parts[1]), "the title lies on the picture");
        Assert.False(parts[1].Overlaps(parts[2]), "the words lie on the title");
        g.Run(() => { AppData.currentMenu = 1; g.Page.BuildCookbook(); });
        Assert.False(g.Visible(g.Page.emptyMenuHint));
    }

    [Fact]
    public void The_refresh_button_asks_the_server_for_the_cookbook_with_the_spinner_up_until_it_answers()
    {
        var g = Launched();
        g.Host.Step(0.5f);
        // Has to be set before the tap: the reply then waits and the spinner can be seen while the
        // request is open.
        g.Web.Hold = true;
        // The text is fixed at this point, unlike the start-up reply, which is written out on
        // request.
        g.Web.On("/cookbook", g.StartUp.ToJsonString());

        g.Host.Tap(CookbookGame.ListPath + "/thumbnails/strip/refresh");

        Assert.Single(g.Web.To("/cookbook"));
        Assert.True(g.Host.IsVisible("main/loadSpinner"));
        g.Web.ReleaseAll();
        // Releasing the reply is not enough by itself; the game needs a step to handle it and take
        // the spinner down.
        g.Host.Step(0.1f);
        Assert.False(g.Host.IsVisible("main/loadSpinner"));
    }
}
