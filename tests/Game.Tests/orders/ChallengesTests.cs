/*
 * Drives the challenges page through a launched game and reads back what a player would see. Each
 * test builds a Kitchen whose start-up reply holds a JSON challenge list, then either reports play
 * to ChallengesHandler or taps a claim button, and checks the cards, the badge and the requests
 * sent. The controller is reached through a static current and the list through AppData, so the
 * Kitchen must be launched before either is touched. A list changed in AppData shows only after
 * DisplayChallenges is called.
 */
using System.Text.Json.Nodes;
using static Yumlira.Game.Tests.Orders.Kitchen;

namespace Yumlira.Game.Tests.Orders;

/// <summary>The challenges page: its cards, progress reported by play, the badge and the claims.</summary>
public class ChallengesTests
{
    [Fact]
    public void A_card_shows_its_title_progress_and_reward_and_claimed_challenges_show_none()
    {
        // The third goal is the only one with reclaimed set to 1, so just ids 1 and 2 get a card.
        // For the first, 2 of 5 gives the bar a fill of 0.4.
        var k = new Kitchen(challenges: List(Goal(1, "cxd", 5, 2, "coins", 60), Goal(2, "gxii", 3, 0, "energy", 5, target: 12), Goal(3, "sxd", 4, 4, reclaimed: 1)));
        Assert.Equal(new[] { 1, 2 }, k.Challenges.Select(c => c.id));
        var (cook, basil) = (k.Challenges[0], k.Challenges[1]);
        Assert.Equal("Cook dishes", k.Host.TextOf(cook.titleText.View.Path));
        Assert.Equal("2 / 5", cook.progression.Content);
        Assert.Equal(0.4f, cook.progressBar.FillAmount, 3);
        Assert.Equal("60 <sprite=\"coin\" name=\"coin\">", cook.rewardTxt.Content);
        Assert.Equal("5 <sprite=\"energy\" name=\"energy\">", basil.rewardTxt.Content);
        // Target 12 is turned into a name through the ingredient texts of the start-up reply.
        Assert.Equal("Basil", basil.targetText.Content);
        Assert.False(cook.reclaimButton.View.ActiveSelf);
    }

    [Theory]
    // reported (without id, with id, id, nb) → progress of: gxii on 12 (3 of 5), gxi (0 of 6), gxri on 12 (0 of 1)
    [InlineData("gxi", "gxii", 12, 3, "5 / 5", "3 / 6", "0 / 1")]
    [InlineData("gxi", "gxii", 13, 1, "3 / 5", "1 / 6", "0 / 1")]
    [InlineData("gxi", "gxii", 12, 1, "4 / 5", "1 / 6", "0 / 1")]
    [InlineData("gxr", "gxri", 12, 2, "3 / 5", "0 / 6", "1 / 1")]
    [InlineData("cxd", "cxdi", 12, 1, "3 / 5", "0 / 6", "0 / 1")]
    public void Play_moves_the_matching_challenges_on_up_to_their_goal(string typeWithoutId, string typeWithId, int id, int nb, string typed, string untyped, string recipe)
    {
        // The three goals differ in what they match: a typed goal tied to target 12, an untyped
        // one without a target, and a recipe goal that needs a single step.
        var k = new Kitchen(challenges: List(Goal(1, "gxii", 5, 3, target: 12), Goal(2, "gxi", 6, 0), Goal(3, "gxri", 1, 0, target: 12)));
        // One report feeds both kinds of goal. With id 12 and nb 3, the typed goal goes from 3 to
        // 6 and is held at 5, while the untyped one goes from 0 to 3. With id 13 only the untyped
        // goal moves.
        ChallengesController.current.ChallengesHandler(typeWithoutId, typeWithId, id, nb);
        Assert.Equal(new[] { typed, untyped, recipe }, k.Challenges.Select(c => c.progression.Content));
        // The claim button appears exactly when the goal is reached. The middle value is a
        // constant because no row brings the untyped goal to 6.
        Assert.Equal(new[] { typed == "5 / 5", false, recipe == "1 / 1" }, k.Challenges.Select(c => c.reclaimButton.View.ActiveSelf));
        Assert.All(k.Challenges, c => Assert.InRange(c.current, 0, c.nb));
    }

    [Fact]
    public void A_finished_challenge_raises_the_badge_once_while_another_page_is_on_screen()
    {
        // The first goal arrives already complete at 2 of 2, so the launch alone puts the badge at
        // 1.
        var k = new Kitchen(challenges: List(Goal(1, "cxd", 2, 2), Goal(2, "gxi", 5, 0)));
        var badge = k.Scene.Badge(AppData.CHALLENGES);
        Assert.Equal(1, badge.nb);

        ChallengesController.current.DisplayChallenges();          // the same list again
        // Reports more play on a goal that is already full; a badge that rose on each report would
        // now be 2.
        ChallengesController.current.ChallengesHandler("cxd", "cxdi", 7, 1);
        Assert.Equal(1, badge.nb);

        ChallengesController.current.ChallengesHandler("gxi", "gxii", 12, 5);
        Assert.Equal(2, badge.nb);

        k.ShowTab("challenges");
        Assert.Equal(0, badge.nb);
        // The page is on screen from here on, so finishing goal 3 must enable its button yet leave
        // the badge at 0.
        AppData.challenges = JsonNode.Parse(List(Goal(3, "sxd", 1, 0)));
        ChallengesController.current.DisplayChallenges();
        ChallengesController.current.ChallengesHandler("sxd", "sxdi", 7, 1);
        Assert.Equal(0, badge.nb);
        Assert.True(k.Challenges[0].reclaimButton.View.ActiveSelf);
    }

    [Theory]
    // reward kind and amount → coins flying, diamonds flying
    [InlineData("coins", 60, 60, 0)]
    [InlineData("diamonds", 3, 0, 3)]
    [InlineData("energy", 5, 0, 0)]
    [InlineData("stars", 9, 0, 0)]
    public void Claiming_asks_the_server_and_shows_the_reward_of_its_kind(string kind, int reward, int coins, int diamonds)
    {
        var k = new Kitchen(challenges: List(Goal(41, "cxd", 2, 2, kind, reward), Goal(42, "gxi", 5, 0)));
        // Keeps the reply back, so everything checked below comes from the tap itself.
        k.Web.Hold = true;
        k.ShowTab("challenges");

        k.Host.Tap(k.Challenges[0].reclaimButton.View.Path);

        var claim = Assert.Single(k.Web.To("/challengeReclaim"));
        Assert.Equal(new[] { "deviceId", "challengeId", "vh" }, claim.FieldNames);
        Assert.Equal("41", claim.Field("challengeId"));
        // One sprite flies per unit of reward, so 60 coins make 60; kinds other than coins and
        // diamonds launch neither.
        Assert.Equal((coins, diamonds), (k.Flying("coin"), k.Flying("diamond")));
    }

    [Fact]
    public void The_claim_reply_pays_through_the_player_record_and_replaces_the_list()
    {
        var k = new Kitchen(challenges: List(Goal(41, "cxd", 2, 2, "diamonds", 3), Goal(42, "gxi", 5, 1)));
        // The reply disagrees with the client on purpose: goal 42 was at 1 and comes back at 4,
        // goal 41 is gone, and 43 arrives complete but unclaimed. The 8 diamonds are the total to
        // display, not an amount to add.
        k.Web.On("/challengeReclaim", "{\"result\":\"ok\",\"player\":{\"coins\":100,\"diamonds\":8,\"energy\":20}," +
                                      "\"challenges\":" + List(Goal(42, "gxi", 5, 4), Goal(43, "sxd", 4, 4, reclaimed: 0)) + "}");
        k.ShowTab("challenges");
        k.Host.Tap(k.Challenges[0].reclaimButton.View.Path);
        k.Host.Step(0.1f);

        Assert.Equal("8", k.Host.TextOf("main/hub/diamonds/value"));
        Assert.Equal(new[] { 42, 43 }, k.Challenges.Select(c => c.id));
        Assert.Equal(new[] { "4 / 5", "4 / 4" }, k.Challenges.Select(c => c.progression.Content));   // the server's count replaces the client's
        Assert.True(k.Challenges[1].reclaimButton.View.ActiveSelf);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"challenges\":1}")]
    [InlineData("[1, \"x\", null, {\"id\":\"?\"}]")]
    public void An_empty_or_odd_list_shows_the_empty_word_or_harmless_cards(string challenges)
    {
        var k = new Kitchen(challenges: challenges);
        Assert.False(k.Host.IsVisible("main/connectionLost"));
        // The mixed list holds a number, a text, a null and one object, so it can give one card at
        // most.
        Assert.True(k.Challenges.Count <= 1);   // only an object can be a challenge
        Assert.Equal(k.Challenges.Count == 0, ChallengesController.current.emptyView.ActiveSelf);
        // No assertion follows: the test passes here if reporting play against such a list does
        // not throw.
        ChallengesController.current.ChallengesHandler("cxd", "cxdi", 0, 1);
    }
}
