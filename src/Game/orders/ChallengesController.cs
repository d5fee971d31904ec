using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The challenges page: one card per challenge not yet claimed, moved on at once by what the
/// player cooks, serves and wins. Claims go to the server, whose next list replaces the cards.
/// </summary>
public class ChallengesController : Behaviour
{
    public static ChallengesController current { get => GameState.Current.challengesController; set => GameState.Current.challengesController = value; }

    public List<Challenge> currentChallenges = new();
    public Template<Challenge> challengePrefab = null!;
    public View challengeContainer = null!;

    /// <summary>Shown while there is no challenge on the page.</summary>
    public View emptyView = null!;
    /// <summary>Challenges that have raised the badge already: a finished challenge announces itself once.</summary>
    public HashSet<int> challengesDeja = new();

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(challengePrefab), challengePrefab), (nameof(challengeContainer), challengeContainer));
    }

    /// <summary>Redraws the challenges from the challenges catalogue.</summary>
    public void DisplayChallenges()
    {
        EmptyChallenges();
        foreach (var (_, element) in Reply.Members(AppData.challenges as JsonArray))
        {
            if (element is not JsonObject || Reply.Int(Reply.Get(element, "reclaimed")) != 0) continue;
            var card = challengePrefab.Instantiate(challengeContainer);
            card.Done = Announce;
            card.Init(element);
            currentChallenges.Add(card);
        }
        emptyView?.SetActive(currentChallenges.Count == 0);
    }

    /// <summary>Counts nb towards the open challenges of typeWithoutId, and of typeWithId for this id.</summary>
    public void ChallengesHandler(string typeWithoutId, string typeWithId, int id, int nb)
    {
        foreach (var c in currentChallenges)
        {
            if (c.type == typeWithoutId) c.AddToCurrent(nb);
            if (c.type == typeWithId && c.target == id) c.AddToCurrent(nb);
        }
    }

    void EmptyChallenges()
    {
        foreach (var c in currentChallenges) c?.View?.Destroy();
        currentChallenges.Clear();
    }

    void Announce(Challenge done)
    {
        if (!challengesDeja.Add(done.id) || AppData.currentTab == AppData.CHALLENGES) return;
        var badges = AppController.current?.notifications;
        if (badges != null && badges.Count > AppData.CHALLENGES) badges[AppData.CHALLENGES]?.Add(1);
    }
}
