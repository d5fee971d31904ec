/*
 * Exercises the recipe card on a launched game: the checks behind its cook button, what a launch
 * takes from the player, and how the card's height and place in the list react. Tests set the
 * player up by editing the start-up reply, then act through the card, mostly on the game thread
 * with g.Run, and read the results from AppData, the web log and the card's own views. A launch
 * takes ingredients, adds a cooking to AppData and a bar to the card, and sends /cook. Height
 * changes are animated, so the host must be stepped before a settled height is read.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game.Tests.Cookbook;

/// <summary>The recipe card: the cook button's checks, what a launch takes and shows, the height and its animation.</summary>
public class RecipeCardTests
{
    /// <summary>
    /// The tweak edits the start-up reply before the launch, so the first page is already built
    /// from the changed values.
    /// </summary>
    static CookbookGame Launched(Action<JsonObject>? tweak = null) => new CookbookGame(tweak).Launch();

    /// <summary>
    /// Fractions are cut off, not rounded, so 90.9 reads as 1m30s. 3725 splits into 3600 + 2 x 60 +
    /// 5. Zero and negative times give an empty text, not "0s".
    /// </summary>
    [Theory]
    [InlineData(3725f, "1h2m5s")]
    [InlineData(360f, "6m")]
    [InlineData(7200f, "2h")]
    [InlineData(90.9f, "1m30s")]
    [InlineData(3600.5f, "1h")]
    [InlineData(0f, "")]
    [InlineData(-5f, "")]
    public void Durations_read_in_hours_minutes_and_seconds_without_zero_parts(float seconds, string text) =>
        Assert.Equal(text, Recipe.secondsToHhMmSs(seconds));

    /// <summary>
    /// Each refused row fails the check it names, and the second row fails all three to show which
    /// one answers first. A player sees a single reason at a time.
    /// </summary>
    [Theory]
    // slots, running, eggs held, skill level, what the player sees
    [InlineData(2, 2, 3, 1, "waitToCook")]
    [InlineData(2, 2, 0, 0, "waitToCook")]          // the slot is checked first
    [InlineData(2, 1, 2, 0, "missingIngredients")]  // then the ingredients
    [InlineData(2, 1, 3, 0, "upgrade")]             // then the skill
    [InlineData(2, 1, 3, 1, "cooks")]
    public void The_cook_button_checks_slot_then_ingredients_then_skill(int slots, int running, int eggs, int level, string outcome)
    {
        var g = Launched(s =>
        {
            s["player"]!["cookingslots"] = slots;
            s["collection"]!["ingredients"]!["objects"]!["10"]!["nb"] = eggs;
            s["upgrades"]!["1"]!["level"] = level;
            var cookings = new JsonArray();
            // The slots are filled with recipe 4, which is on another menu, and nothing of its 600
            // s has elapsed, so none of them ends during the test.
            for (int i = 0; i < running; i++) cookings.Add(new JsonObject { ["recipeId"] = 4, ["elapsed"] = 0, ["hash"] = "h" + i });
            s["cookings"] = cookings;
        });
        // Writes the level into the live state and rebuilds the page for menu 1, so the card under
        // test is made from these values.
        g.Run(() => { AppData.playerUpgrades[1] = level; AppData.currentMenu = 1; g.Page.BuildCookbook(); });
        int requestsBefore = g.Web.To("/cook").Count();

        g.Run(g.Card(0).LaunchCooking);

        // Only a launch that passes all the checks may change anything: one more cooking, one more
        // request and three eggs fewer. A refusal leaves all three as they were.
        bool cooked = outcome == "cooks";
        Assert.Equal(cooked ? running + 1 : running, AppData.cookingObjects.Count);
        Assert.Equal(cooked ? requestsBefore + 1 : requestsBefore, g.Web.To("/cook").Count());
        Assert.Equal(cooked ? eggs - 3 : eggs, g.Held(10));
        if (outcome is "waitToCook" or "missingIngredients") Assert.Equal(outcome, g.Message);
        // The popup is recognised by its sixth help object being active; SingleOrDefault also
        // fails the test if two such popups are open.
        var upgradeHint = g.Popups.SingleOrDefault(p => p.HelpGameObjects[5].ActiveSelf);
        Assert.Equal(outcome == "upgrade", upgradeHint != null);
        // FindIndex counts from zero and gives -1 for no match, so adding one yields the upgrade's
        // number, or 0 when no picture is shown.
        if (upgradeHint != null)
            Assert.Equal((1, 1, 1), (upgradeHint.upgradeId, upgradeHint.requiredRank, upgradeHint.UpgradesImagesGo.FindIndex(v => v.ActiveSelf) + 1));
    }

    [Fact]
    public void A_launch_takes_the_ingredients_shows_a_bar_and_refreshes_the_counts_on_the_page()
    {
        var g = Launched(s => s["collection"]!["ingredients"]!["objects"]!["10"]!["nb"] = 6);
        var card = g.Card(0);
        Assert.Equal(255, card.cookButton.Get<Image>()!.Color.A);

        g.Run(card.LaunchCooking);

        Assert.Equal((3, 4), (g.Held(10), g.Held(11)));
        // The held count on the page must follow the launch without a rebuild: 6 - 3 = 3 eggs
        // held, 3 needed.
        Assert.Equal("3 / 3", card.ingredientsPanel.ingredients[0].nbText.Content);
        Assert.Single(card.currentCookings);
        Assert.Equal(AppData.cookingObjects[0].id, card.currentCookings[0].cookingId);
        var sent = g.Web.To("/cook").Single();
        Assert.Equal(new[] { "deviceId", "recipeId", "vh" }, sent.FieldNames);
        Assert.Equal("1", sent.Field("recipeId"));

        g.Run(card.LaunchCooking);                                       // the second slot, the last 3 eggs
        Assert.Equal(0, g.Held(10));
        g.Run(card.LaunchCooking);                                       // no egg left, but the full slots come first
        Assert.Equal("waitToCook", g.Message);
        // A third slot lets the launch past the slot check, so the lack of eggs is now what stops
        // it.
        g.Run(() => AppData.playerCookingslots = 3);
        g.Run(card.LaunchCooking);
        Assert.Equal("missingIngredients", g.Message);
        // The button's alpha drops from 255 to 128 once the recipe can't be cooked.
        Assert.Equal(128, card.cookButton.Get<Image>()!.Color.A);
    }

    [Fact]
    public void A_reload_in_another_language_renames_the_ingredients_of_the_cards()
    {
        var g = new CookbookGame().Launch();
        // Taken before the reload and read again after it, so this same line object has to be
        // given the new text.
        var line = g.Card(0).ingredientsPanel.ingredients[0];
        Assert.Equal("Egg x3", line.ingredientName.Content);

        g.StartUp["texts"]!["ingredients"]!["10"] = "Œuf";
        g.StartUp["texts"]!["recipes"]!["1"] = "Omelette au four";
        g.Run(RemoteProvider.current.FirstCall);
        g.Host.Step(0.1f);

        Assert.Equal("Omelette au four", g.Card(0).recipeNameText.Content);
        Assert.Equal("Œuf x3", line.ingredientName.Content);
    }

    [Fact]
    public void A_recipe_with_no_ingredients_is_always_cookable()
    {
        // The skill is given its level here and again in the live state below, so the skill check
        // cannot be what stops the launch.
        var g = Launched(s => s["upgrades"]!["2"]!["level"] = 2);
        Assert.True(g.Card(2).IsCookable());
        g.Run(() => AppData.playerUpgrades[2] = 2);
        g.Run(g.Card(2).LaunchCooking);
        Assert.Single(AppData.cookingObjects);
    }

    /// <summary>
    /// The two 120 s cookings start 10 s apart so that their bars end separately. The first ends
    /// 120 s after its launch and the 110 s step stops at about 120.6 s; the second ends at 130 s
    /// and the last step stops at about 131 s.
    /// </summary>
    [Fact]
    public void The_card_grows_a_bar_height_per_cooking_beyond_the_first_and_eases_back_as_each_bar_fills()
    {
        var g = Launched(s => s["collection"]!["ingredients"]!["objects"]!["10"]!["nb"] = 9);
        var card = g.Card(0);
        float rest = card.defaultHeight;
        g.Run(card.LaunchCooking);
        g.Host.Step(10);
        g.Run(card.LaunchCooking);
        g.Host.Step(0.1f);
        // The height is still moving 0.1 s after the second launch and has settled 0.5 s later.
        Assert.True(card.tweening);
        g.Host.Step(0.5f);
        Assert.False(card.tweening);
        Assert.Equal(rest + 100, card.View.LayoutHeight, 1);            // the first bar has its room already

        g.Host.Step(110);                                                // the first bar (120 s) fills
        Assert.Single(card.currentCookings);
        Assert.Equal(rest, card.View.LayoutHeight, 1);
        g.Host.Step(10.5f);
        Assert.Empty(card.currentCookings);
        Assert.Equal(rest, card.View.LayoutHeight, 1);
    }

    [Fact]
    public void The_ingredient_arrow_moves_the_card_by_fifty_until_the_next_height_animation()
    {
        var g = Launched();
        var card = g.Card(0);
        float rest = card.defaultHeight;
        // Opening twice must take 50 off the height once, not 100.
        g.Run(card.OpenedIngredients);
        g.Run(card.OpenedIngredients);
        Assert.False(card.bottomArrow.ActiveSelf);
        Assert.Equal(rest - 50, card.View.LayoutHeight, 1);
        g.Run(() => g.Page.DisplayBottomArrow(1));
        Assert.True(card.bottomArrow.ActiveSelf);
        Assert.Equal(rest, card.View.LayoutHeight, 1);
    }

    [Fact]
    public void The_skill_picture_follows_the_upgrade_id_and_low_ids_read_as_the_first_skill()
    {
        var g = Launched();
        var card = g.Card(0);
        g.Run(() => card.SetRequiredSkill(3, 4));
        Assert.Equal(SkillPictures.For(3), card.requiredSkill.Sprite!.Name);
        Assert.Equal((3, 4), (card.skill_id, card.rank));
        Assert.EndsWith(" 4", card.requiredLevelTxt.View.Get<Text>()!.Content);
        // Id 0 is stored as 1 too, so the picture and skill_id agree.
        g.Run(() => card.SetRequiredSkill(0, 1));
        Assert.Equal(SkillPictures.For(1), card.requiredSkill.Sprite!.Name);
        Assert.Equal(1, card.skill_id);
    }

    [Fact]
    public void A_first_cooking_fills_the_room_kept_for_it_and_moves_no_card()
    {
        var g = Launched();
        g.Host.Step(1f);
        g.Host.FlushLayout();
        // Only the active cards count, since hidden ones take no room in the list. Layout is
        // flushed before each reading so that the rectangles are current.
        RectF[] Cards() => g.Page.recipes.Where(r => r.View.ActiveSelf).Select(r => r.View.WorldRect()).ToArray();
        var before = Cards();
        Assert.True(g.Host.IsVisible(g.Card(0).idleSlot!.Path));

        g.Host.Tap(g.Card(0).cookButton.Path);
        g.Host.Step(1f);
        g.Host.FlushLayout();

        Assert.Equal(before, Cards());
        Assert.False(g.Host.IsVisible(g.Card(0).idleSlot!.Path));
        var bar = Assert.Single(g.Card(0).currentCookings).View.WorldRect();
        // A rectangle equals its intersection with another only when it lies wholly inside it.
        Assert.True(bar == bar.Intersect(before[0]), bar + " outside its card " + before[0]);
    }

    [Fact]
    public void A_card_below_the_visible_list_scrolls_up_to_show_its_new_bar()
    {
        var g = Launched(s => s["upgrades"]!["2"]!["level"] = 2);
        g.Host.Step(1f);
        g.Host.FlushLayout();
        var viewport = g.Page.recipesViewport!.WorldRect();
        var card = g.Card(2);
        // Checks the starting position first: a card already in full view would need no scrolling
        // and the test would prove nothing. Y is a rectangle's lower edge and Top its upper one.
        Assert.True(card.View.WorldRect().Y < viewport.Y, "the third card's foot starts below the visible list");

        g.Run(card.LaunchCooking);
        g.Host.Step(1f);
        g.Host.FlushLayout();

        var bar = Assert.Single(card.currentCookings).View.WorldRect();
        // Half a unit is allowed for rounding while the bar's foot must be at or above the list's
        // foot.
        Assert.InRange(bar.Y, viewport.Y - 0.5f, viewport.Top);
        Assert.True(card.View.WorldRect().Top <= viewport.Top + 0.5f, "the card's top stays in sight");
    }
}
