using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The challenges page's content: the challenge cards and the empty word.</summary>
public static class ChallengesPage
{
    public static ChallengesController Fill(View content)
    {
        var c = new ChallengesController { challengePrefab = ChallengeCardTemplate.Create() };
        c.challengeContainer = CardList.Build(content);
        c.emptyView = CardList.Empty(content, "tab_challenges", "challenges", "empty_title", "empty_text");
        return c;
    }
}
