using Yumlira.Server.Catalog;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>
/// The player's challenges: a few at a time, each of a different type, drawn from the content's pool
/// and scaled to the menu reached. The server counts progress from what it sees happen.
/// </summary>
public static class Challenges
{
    public static void Progress(PlayerState state, string typeWithoutId, string typeWithId, int id, int nb)
    {
        if (nb <= 0) return;
        foreach (var challenge in state.Challenges)
        {
            if (challenge.Type == typeWithoutId) challenge.Current = Math.Min(challenge.Nb, challenge.Current + nb);
            if (challenge.Type == typeWithId && challenge.Target == id) challenge.Current = Math.Min(challenge.Nb, challenge.Current + nb);
        }
    }

    /// <summary>Tops the list up to the content's number of active challenges.</summary>
    public static void Fill(PlayerState state, RuleContext ctx)
    {
        var content = ctx.Content;
        while (state.Challenges.Count < content.ActiveChallenges)
        {
            var taken = state.Challenges.Select(c => c.Type).ToHashSet();
            var choices = content.ChallengePool.Where(t => !taken.Contains(t.Type)).ToList();
            if (choices.Count == 0) return;
            state.Challenges.Add(Create(state, ctx, ctx.Pick(choices)));
        }
    }

    /// <summary>Whether <see cref="Fill"/> would add a challenge now.</summary>
    public static bool NeedsFill(PlayerState state, GameContent content)
    {
        if (state.Challenges.Count >= content.ActiveChallenges) return false;
        foreach (var template in content.ChallengePool)
        {
            var taken = false;
            foreach (var challenge in state.Challenges)
                if (challenge.Type == template.Type) taken = true;
            if (!taken) return true;
        }
        return false;
    }

    private static ChallengeState Create(PlayerState state, RuleContext ctx, ChallengeTemplate template)
    {
        var steps = Math.Max(0, state.LastMenu - 1);
        return new ChallengeState
        {
            Id = state.NextChallengeId++,
            Type = template.Type,
            TargetType = template.Targettype ?? "",
            Target = ChooseTarget(state, ctx, template.Type),
            Nb = template.Nb + template.NbPerMenu * steps,
            Reward = template.Reward + template.RewardPerMenu * steps,
            RewardType = template.Rewardtype,
        };
    }

    private static int ChooseTarget(PlayerState state, RuleContext ctx, string type)
    {
        var playable = Progression.PlayableRecipes(state, ctx.Content).ToList();
        var owned = playable.Where(r => Progression.Owns(state, r.Id)).ToList();
        switch (type)
        {
            case "cxdi":
            case "sxdi":
                return ctx.Pick(owned.Count > 0 ? owned : playable).Id;
            case "gxri":
                return Rewards.ChooseRecipe(state, ctx).Id;
            case "gxii":
                return Rewards.ChooseIngredient(state, ctx);
            default:
                return 0;
        }
    }

    public enum ClaimResult { Paid, Unknown, NotDone }

    /// <summary>Pays a finished challenge once: it leaves the list, so a repeated claim finds nothing to pay.</summary>
    public static ClaimResult Claim(PlayerState state, RuleContext ctx, int challengeId)
    {
        var challenge = state.Challenges.FirstOrDefault(c => c.Id == challengeId);
        if (challenge is null) return ClaimResult.Unknown;
        if (challenge.Current < challenge.Nb) return ClaimResult.NotDone;
        state.Challenges.Remove(challenge);
        Rewards.Pay(state, ctx, challenge.RewardType, challenge.Reward, "challenge");
        Fill(state, ctx);
        return ClaimResult.Paid;
    }
}
