using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Seven bursts of confetti over the screen for a newly unlocked recipe, one every tenth of a
/// second, each call clearing its own bursts 2.6 s after it began. Calls may overlap.
/// </summary>
public class ConfettiController : Behaviour
{
    /// <summary>Canvas units per unit of the bursts' world positions (the screen is about ten of them tall).</summary>
    public const float WorldUnit = 192;

    public static ConfettiController current { get => GameState.Current.confettiController; set => GameState.Current.confettiController = value; }

    public Template<ConfettiBurst> confettisPrefab = null!;
    public View confettisContainer = null!;
    public List<ConfettiBurst> objects = new();
    public bool executing;

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(confettisPrefab), confettisPrefab));
    }

    public void StartConfettis()
    {
        if (executing) return;
        GameEvents.Raise(GameEvent.Confetti);
        // Over whatever is showing now: a celebration popup opened just before would otherwise dim them.
        View.SetAsLastSibling();
        var mine = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            float x = GameRandom.Range(-3f, 3f), y = GameRandom.Range(-3f, 7f);
            ExecuteAfterTime(i * 0.1f, () =>
            {
                var burst = confettisPrefab.Instantiate(View);
                burst.View.LocalPosition = new Vector3(x * WorldUnit, y * WorldUnit, 0);
                burst.View.LocalScale = new Vector3(2, 2, 2);
                objects.Add(burst);
                mine.Add(objects.Count - 1);
            });
        }
        ExecuteAfterTime(2.6f, () =>
        {
            foreach (var i in mine) objects[i]?.View?.Destroy();
        });
    }

    void ExecuteAfterTime(float time, Action task) => StartTask(async ct =>
    {
        await Tasks.Seconds(time, ct);
        task();
    });
}
