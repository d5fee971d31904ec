/*
 * Runs the main screen against scripted server replies and checks the hub's counters and gift
 * buttons, then checks how a finished dish changes the collection JSON. The hub tests go through
 * Launched, which scripts the /init reply before giving the focus that triggers the call. The
 * collection tests need no launch: they put their JSON straight into AppData.cookbook and call
 * AddDishToJson. AppData and AppController.current are static, so each test builds its own
 * SceneFixture before touching them.
 */
using System.Text.Json.Nodes;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>The hub's counters and gift buttons, and a finished dish counted in the collection.</summary>
public class HubTests
{
    /// <summary>
    /// The reply has to be scripted before SetFocus, because the focus starts the launch, and the
    /// step lets the answer reach the hub. playerMembers is raw JSON text spliced into the player
    /// record, so a non-empty value must begin with a comma, as AllGifts does.
    /// </summary>
    static SceneFixture Launched(string playerMembers = "")
    {
        var f = new SceneFixture(pastFade: false);
        f.Web.On("/init", StartUpReplies.Player(playerMembers));
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);
        return f;
    }

    [Fact]
    public void The_counters_show_the_player_record_of_each_start_up_reply()
    {
        var f = Launched();
        Assert.Equal("1234", f.Host.TextOf("main/hub/coins/value"));
        Assert.Equal("56", f.Host.TextOf("main/hub/diamonds/value"));
        Assert.Equal("3/4", f.Host.TextOf("main/hub/puzzle/value"));

        // This second reply says nothing of puzzle pieces, and the counter is expected to fall
        // from 3/4 to 0/4: a missing member counts as zero and does not keep the earlier value.
        f.Web.On("/init", """{"player":{"coins":1000000,"diamonds":0,"invitehint":1,"nativeshare":1,"nativerate":1}}""");
        f.Host.RunOnGameThread(AppController.current.ReloadApp);
        f.Host.Step(0.1f);
        Assert.Equal("1000000", f.Host.TextOf("main/hub/coins/value"));
        Assert.Equal("0", f.Host.TextOf("main/hub/diamonds/value"));
        Assert.Equal("0/4", f.Host.TextOf("main/hub/puzzle/value"));
    }

    const string AllGifts = ",\"topright\":\"helpsGift\",\"dailybonus\":1,\"giftbonus\":2,\"bonuslink\":1";
    static readonly string[] GiftButtons = { "helpsGift", "invitesGift", "dailyGift", "bonusGift" };

    [Theory]
    [InlineData("helpsGift", "/helpsGift")]
    [InlineData("invitesGift", "/getOneGift")]
    [InlineData("dailyGift", "/dailyGift")]
    [InlineData("bonusGift", "/bonusGift")]
    public void A_gift_button_hides_itself_and_claims_its_gift(string button, string endpoint)
    {
        var f = Launched(AllGifts);
        foreach (var b in GiftButtons) Assert.True(f.Host.IsVisible("main/gifts/" + b), b + " should be offered");
        f.Web.On(endpoint, """{"result":"ok"}""");
        // Holding the reply keeps the claim unanswered, so the checks after the tap prove that the
        // button hides at once and does not wait for the server.
        f.Web.Hold = true;

        f.Host.Tap("main/gifts/" + button);

        Assert.False(f.Host.IsVisible("main/gifts/" + button));
        foreach (var other in GiftButtons.Where(b => b != button)) Assert.True(f.Host.IsVisible("main/gifts/" + other));
        // Skip(1) passes over the /init call of the launch, so Single proves that the tap sent
        // exactly one request.
        var sent = Assert.Single(f.Web.Requests.Skip(1));
        // The slice runs from the last slash to the end, so a path such as /a/dailyGift is
        // compared as /dailyGift.
        Assert.Equal(endpoint, sent.Path[sent.Path.LastIndexOf('/')..]);
        Assert.Equal(new[] { "deviceId", "vh" }, sent.FieldNames);
        f.Web.ReleaseAll();
        f.Host.Step(0.1f);
        Assert.False(f.Host.IsVisible("main/connectionLost"));
    }

    /// <summary>
    /// The result is compared as text, so member order and number form count. A missing nb starts
    /// from 0 and lands after menu, and the string "4" becomes the number 5. Recipe 8 is not
    /// created when only 7 exists, and an objects member that is an empty array, or no recipes at
    /// all, leaves the JSON as it was.
    /// </summary>
    [Theory]
    [InlineData("""{"recipes":{"objects":{"7":{"nb":2,"menu":1}}}}""", 7, """{"recipes":{"objects":{"7":{"nb":3,"menu":1}}}}""")]
    [InlineData("""{"recipes":{"objects":{"7":{"menu":2}}}}""", 7, """{"recipes":{"objects":{"7":{"menu":2,"nb":1}}}}""")]
    [InlineData("""{"recipes":{"objects":{"7":{"nb":"4"}}}}""", 7, """{"recipes":{"objects":{"7":{"nb":5}}}}""")]
    [InlineData("""{"recipes":{"objects":{"7":{"nb":2}}}}""", 8, """{"recipes":{"objects":{"7":{"nb":2}}}}""")]
    [InlineData("""{"recipes":{"objects":[]}}""", 7, """{"recipes":{"objects":[]}}""")]
    [InlineData("""{}""", 7, """{}""")]
    public void A_finished_dish_adds_one_to_its_recipe_and_nothing_else(string collection, int recipe, string after)
    {
        _ = new SceneFixture();
        AppData.cookbook = JsonNode.Parse(collection);
        AppController.current.AddDishToJson(recipe);
        Assert.Equal(after, AppData.cookbook!.ToJsonString());
    }

    /// <summary>
    /// The first value is the largest int, where a plain +1 would wrap to -2147483648; the second
    /// does not fit in an int at all. Both must read back as int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("2147483647")]
    [InlineData("1e12")]
    public void A_dish_added_to_a_huge_count_does_not_turn_it_negative(string nb)
    {
        _ = new SceneFixture();
        AppData.cookbook = JsonNode.Parse("{\"recipes\":{\"objects\":{\"7\":{\"nb\":" + nb + "}}}}");
        AppController.current.AddDishToJson(7);
        Assert.Equal(int.MaxValue, Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", "7", "nb")));
    }

    [Fact]
    public void A_finished_dish_before_any_collection_is_ignored()
    {
        _ = new SceneFixture();
        AppData.cookbook = null;
        AppController.current.AddDishToJson(7);
        Assert.Null(AppData.cookbook);
    }
}
