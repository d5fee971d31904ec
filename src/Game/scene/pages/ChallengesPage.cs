using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Builds the views of the challenges screen inside its page: the challenge cards, and the word shown while there is none.</summary>
public static class ChallengesPage
{
    public static void Build(PageViews page)
    {
        var c = page.Controller<ChallengesController>();
        c.challengePrefab = ChallengeCardTemplate.Create();
        c.challengeContainer = CardList.Build(page.Content);
        c.emptyView = CardList.Empty(page.Content, "star", "challenges", "empty_title", "empty_text");
    }
}
