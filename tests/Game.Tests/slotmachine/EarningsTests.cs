/*
 * Checks what happens when won recipes and ingredients reach the machine as JSON: counts go into
 * the cookbook held by AppData, then the reward display or the list popup shows them. Each test
 * builds a MachineFixture, runs one display call on the game thread and steps the host so that the
 * opening can play out. The expected totals add the won number to the fixture's starting counts,
 * so a change to that cookbook changes them too.
 */
using System.Text.Json.Nodes;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>The machine's Display operations: won recipes and ingredients merged into the cookbook, then shown.</summary>
public class EarningsTests
{
    static JsonNode Json(string s) => JsonNode.Parse(s)!;

    [Theory]
    [InlineData(AppData.MACHINE, true, 1, true)]
    [InlineData(AppData.COOKBOOK, true, 0, true)]
    [InlineData(AppData.MACHINE, false, 0, false)]
    public void A_won_recipe_is_counted_in_the_cookbook_and_a_new_one_brings_confetti_and_the_cookbook_badge(int tab, bool isNew, int badge, bool confetti)
    {
        // The fixture taps the machine tab while it is built, so the tab under test has to be set
        // after it and before the call.
        var f = new MachineFixture();
        AppData.currentTab = tab;
        f.Host.RunOnGameThread(() => f.Machine.DisplayRecipesEarning(
            Json("[{\"id\":11,\"nb\":2,\"new\":" + (isNew ? "true" : "false") + "},{\"id\":12,\"nb\":1,\"new\":false}]"), "bonus", "http://x/link"));
        f.Host.Step(0.5f);

        // The fixture owns 0 of recipe 11 and 2 of recipe 12, so winning 2 and 1 gives 2 and 3.
        // Both entries are counted, though only the first is named on the display.
        Assert.Equal(2, f.Nb("recipes", "11"));
        Assert.Equal(3, f.Nb("recipes", "12"));
        // With the cookbook already on show a new recipe adds no badge, but the confetti still
        // comes.
        Assert.Equal(badge, f.Scene.Badge(AppData.COOKBOOK).nb);
        Assert.Equal(confetti, ConfettiController.current.objects.Count > 0);
        Assert.Equal("Tomato soup", f.DisplayText("bottom"));
        Assert.True(f.Visible("titleHolder/title"));
        Assert.True(f.Visible("publishHolder/publish"));
    }

    [Fact]
    public void Won_ingredients_are_counted_and_the_first_is_shown_under_the_gift_title()
    {
        var f = new MachineFixture();
        f.Host.RunOnGameThread(() => f.Machine.DisplayIngredientEarning(Json("[{\"id\":4,\"nb\":3},{\"id\":3,\"nb\":1}]"), "invitationGift"));
        f.Host.Step(0.5f);
        Assert.Equal(3, f.Nb("ingredients", "4"));
        Assert.Equal(2, f.Nb("ingredients", "3"));
        Assert.Equal("Basil", f.DisplayText("bottom"));
        Assert.Equal("+ 3", f.DisplayText("nb2"));
        Assert.Equal(Core.StartUpReplies.Translation("en.slot", "rewards", "invitationGift"),
            f.Host.TextOf(MachineFixture.Display + "/titleHolder/title/white"));
        // The call passes no share link, and without one the publish button stays hidden.
        Assert.False(f.Visible("publishHolder/publish"));
    }

    [Fact]
    public void Empty_or_unknown_rewards_show_nothing_and_break_nothing()
    {
        var f = new MachineFixture();
        f.Host.RunOnGameThread(() =>
        {
            f.Machine.DisplayRecipesEarning(Json("[]"), "", "");
            f.Machine.DisplayIngredientEarning(null, "");
            f.Machine.DisplayRecipesEarning(Json("[{\"id\":77,\"nb\":1,\"new\":false}]"), "", "");
        });
        f.Host.Step(0.5f);
        // DisplayText gives null for a hidden caption, so an empty string here means the unknown
        // recipe 77 did open the display, with a blank name.
        Assert.Equal("", f.DisplayText("bottom"));
        Assert.Equal(0, f.Nb("recipes", "11"));
    }

    [Fact]
    public void Several_recipes_open_the_list_popup_with_a_badge_per_new_recipe_and_confetti_once()
    {
        var f = new MachineFixture();
        f.Host.RunOnGameThread(() => f.Machine.DisplayRecipesPopup("Shop", "Two new recipes",
            Json("[{\"id\":11,\"nb\":1,\"new\":true},{\"id\":12,\"nb\":1,\"new\":true}]")));
        f.Host.Step(0.7f);

        var popup = f.Host.Root.FindDeep("basicPopup")!.Get<BasicPopup>()!;
        Assert.Equal("Shop", popup.titleText.Content);
        Assert.Equal("Two new recipes", popup.contentText.Content);
        // The cell size depends on how many recipes are listed: 270 for these two, 500 for the
        // single one below.
        Assert.Equal(270f, popup.imagesParent.CellSize.X);
        Assert.Equal(2, popup.imagesParent.View.Children.Count);
        Assert.Equal(2, f.Scene.Badge(AppData.COOKBOOK).nb);
        Assert.Equal(7, ConfettiController.current.objects.Count);
        Assert.Equal(1, f.Nb("recipes", "11"));

        f.Host.Tap(popup.View.Find("popup/close")!.Path);
        f.Host.Step(0.5f);
        // The first popup must be gone before the second opens, because both are looked up by the
        // same name.
        Assert.True(popup.View.IsDestroyed);

        f.Host.RunOnGameThread(() => f.Machine.DisplayRecipesPopup("", "", Json("[{\"id\":11,\"nb\":1,\"new\":false}]")));
        f.Host.Step();
        Assert.Equal(500f, f.Host.Root.FindDeep("basicPopup")!.Get<BasicPopup>()!.imagesParent.CellSize.X);
    }
}
