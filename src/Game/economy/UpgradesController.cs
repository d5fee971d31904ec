using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The upgrades page: the skill lines drawn from the server's catalogue, and the page's sections
/// (the skills, then the shop section) that its buttons scroll to.
/// </summary>
public class UpgradesController : Behaviour
{
    /// <summary>How far below the top of the page a section comes to rest (the height of the section bar).</summary>
    public const float SectionTop = 188;

    public static UpgradesController current { get => GameState.Current.upgradesController; set => GameState.Current.upgradesController = value; }

    /// <summary>The scrolling content; its children are the sections, the shop section last.</summary>
    public View upgradesContainer = null!;
    public List<UpgradeItem> ingredientsUpdates = new();

    public override void Awake()
    {
        current = this;
        SceneWiring.Require(this, (nameof(upgradesContainer), upgradesContainer));
    }

    public override void Start() => FitSections();

    /// <summary>Fills the upgrade lines and the player's upgrade levels.</summary>
    public void DisplayUpgrades(JsonNode? upgrades)
    {
        DebugLog.Log("Display Upgrades!!");
        int i = 0;
        foreach (var (k, v) in Reply.Members(upgrades as JsonObject))
        {
            int key = Reply.IntOfText(k);
            int level = Reply.Int(Reply.Get(v, "level"));
            if (i < ingredientsUpdates.Count)
                ingredientsUpdates[i]?.Init(key, Reply.Text(Reply.Path(AppData.texts, "upgrades", k)), level,
                    Reply.Int(Reply.Get(v, "rmenu")), Reply.Int(Reply.Get(v, "bprice")));
            AppData.playerUpgrades[key] = level;
            i++;
        }
    }

    /// <summary>Shows a level bought elsewhere (the upgrade offer) on the skill's line.</summary>
    public void ShowLevel(int key, int level)
    {
        foreach (var line in ingredientsUpdates) if (line != null && line.key == key) line.SetRank(level);
    }

    /// <summary>Asks the server for the catalogue again.</summary>
    public void RefreshFromServer() => RemoteProvider.current?.UpgradesGetData();

    /// <summary>Jumps to the shop section at once.</summary>
    public void GoToShopSection()
    {
        var kids = upgradesContainer.Children;
        float y = kids.Count == 0 ? 0 : kids[^1].LocalY;
        LeaveRoomBelowLastSection();
        upgradesContainer.LocalY = -SectionTop - y;
    }

    /// <summary>
    /// Room under the last section for a jump to bring it to the top of the page, whatever the
    /// window's height, so the page can be dragged from there without springing back.
    /// </summary>
    void LeaveRoomBelowLastSection()
    {
        var layout = upgradesContainer.Get<VerticalLayout>();
        var viewport = upgradesContainer.Parent;
        var kids = upgradesContainer.Children;
        if (layout == null || viewport == null || kids.Count == 0) return;
        float room = MathF.Max(30, viewport.Height - SectionTop - kids[^1].EffectiveLayoutHeight);
        if (MathF.Abs(layout.PaddingBottom - room) < 0.5f) return;
        layout.PaddingBottom = room;
        layout.MarkDirty();
    }

    /// <summary>Scrolls to a section with a small overshoot.</summary>
    public void ScrollTo(View to)
    {
        if (to == null) return;
        float a = upgradesContainer.LocalY, b = to.LocalY;
        if (b == 0)
        {
            upgradesContainer.TweenLocalY(0, 0.2f).SetEase(Ease.OutSine);
            return;
        }
        LeaveRoomBelowLastSection();
        float target = -b - SectionTop;
        upgradesContainer.TweenLocalY(target + (target - a) / 20f, 0.2f).SetEase(Ease.OutSine)
            .Then(() => upgradesContainer.TweenLocalY(target, 0.1f).SetEase(Ease.InSine));
    }

    /// <summary>Every section at least as tall as the screen is wide, so a jump to one fills the page.</summary>
    void FitSections()
    {
        float w = Screen.currentResolution.width;
        foreach (var section in upgradesContainer.Children)
            if (w > section.EffectiveLayoutHeight) section.LayoutHeight = w;
    }
}
