using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The challenges page. The start-up reply calls into it; the page comes with the challenges screen.</summary>
public class ChallengesController : Behaviour
{
    public static ChallengesController current;
    public override void Awake() => current = this;

    /// <summary>Redraws the challenges from the challenges catalogue.</summary>
    public void DisplayChallenges() { }

    /// <summary>Counts nb towards the open challenges of typeWithoutId, and of typeWithId for this id.</summary>
    public void ChallengesHandler(string typeWithoutId, string typeWithId, int id, int nb) { }
}
