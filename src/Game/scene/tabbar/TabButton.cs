using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A button of the bottom bar (or a special button that opens a page by number).</summary>
public class TabButton : Behaviour
{
    public TabGroup tabGroup = null!;
    public bool specialButton;
    public string tabName = "";

    /// <summary>A tab's page is its place among the bar's buttons.</summary>
    public int PageNumber => View.SiblingIndex;

    public override void Awake() => SceneWiring.Require(this, (nameof(tabGroup), tabGroup));

    public override void Start()
    {
        if (!specialButton) tabGroup.Subscribe(this);
    }

    public void Selected()
    {
        var machine = MachineSlotController.current;
        if (machine.autoPlay) machine.OnStopAutoPlay();
        tabGroup.OnTabSelected(this);
    }

    public void SpecialButton(int pageId)
    {
        DebugLog.Log("Special Button!");
        tabGroup.DisplaySpecialPage(pageId);
    }
}
