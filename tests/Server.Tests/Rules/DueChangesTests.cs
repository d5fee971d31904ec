/*
 * Builds a grid of player states and checks, for orders, challenges and greetings, that a rule's
 * predicate answers true exactly when running that rule alters the player's JSON. States yields
 * the players one by one, the fact compares each predicate with Changed, and Changed runs the rule
 * on a copy so that the three comparisons start from the same state. Both sides use the same fixed
 * Now, so a boundary one second away stays one second away.
 */
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Tests.Rules;

/// <summary>
/// The start-up call and the orders reload are answered as reads when their rules would change nothing: each
/// "would it change" must say exactly what its rule then does, over the states around every boundary.
/// </summary>
public class DueChangesTests
{
    private static readonly GameContent Content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
    private static readonly DateTimeOffset Now = new(2025, 3, 10, 9, 0, 0, TimeSpan.Zero);

    public static IEnumerable<PlayerState> States()
    {
        var now = Now.ToUnixTimeSeconds();
        var period = Content.Rules.GreetingEverySeconds;
        var seed = 0;
        // The times sit on both sides of their boundaries: a greeting exactly one period old and
        // one a second short of it, an order time a second ago, now and in a second.
        var grid =
            from lastMenu in new[] { 1, 3, 6 }
            from orders in new[] { 0, 1, 3, 5 }
            from nextOrderAt in new long[] { 0, now - 1, now, now + 1 }
            from challenges in Enumerable.Range(0, Content.ActiveChallenges + 1)
            from greeting in new (bool IsNew, long At)[] { (true, 0L), (false, now), (false, now - period), (false, now - period + 1) }
            select (lastMenu, orders, nextOrderAt, challenges, isNew: greeting.IsNew, greetedAt: greeting.At);
        foreach (var (lastMenu, orders, nextOrderAt, challenges, isNew, greetedAt) in grid)
        {
            var ctx = new RuleContext(Content, Now, new Random(seed++));
            var state = NewPlayers.Create(ctx);
            state.LastMenu = lastMenu;
            state.Orders.Clear();
            // TryAdd returning false ends the loop, so a state may hold fewer orders than the grid
            // asked for.
            while (state.Orders.Count < orders && Orders.TryAdd(state, ctx)) { }
            state.NextOrderAt = nextOrderAt;
            state.Challenges.Clear();
            for (var c = 0; c < challenges; c++) state.Challenges.Add(new ChallengeState { Id = 90 + c, Type = Content.ChallengePool[c].Type });
            state.IsNew = isNew;
            state.LastGreetingAt = greetedAt;
            yield return state;
        }
    }

    [Fact]
    public void Each_check_says_exactly_whether_its_rule_changes_the_player()
    {
        var cases = 0;
        foreach (var state in States())
        {
            var ctx = new RuleContext(Content, Now, new Random(3));
            var before = PlayerJson.Write(state);
            Assert.Equal(Orders.NeedsRefresh(state, ctx), Changed(state, s => Orders.Refresh(s, ctx)));
            Assert.Equal(Challenges.NeedsFill(state, Content), Changed(state, s => Challenges.Fill(s, ctx)));
            Assert.Equal(Greeting.IsDue(state, ctx), Changed(state, s => Greeting.Next(s, ctx)));
            Assert.Equal(before, PlayerJson.Write(state)); // the checks themselves change nothing
            cases++;
        }
        // The grid gives 3 * 4 * 4 * 4 = 192 states per challenge count, so passing 500 takes at
        // least three counts (576); an empty grid would otherwise pass without checking anything.
        Assert.True(cases > 500);
    }

    private static bool Changed(PlayerState state, Action<PlayerState> rule)
    {
        var copy = state.Copy();
        rule(copy);
        return PlayerJson.Write(copy) != PlayerJson.Write(state);
    }
}
