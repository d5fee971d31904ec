/*
 * Lights the tab that TabGroup.PageShown names and raises its icon. One index serves tabs,
 * highlights and icons, so TabBar.Build must have filled the first two before Awake collects the
 * icons.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Raises and lights the tab of the page on screen; the others sit lower and dimmer.</summary>
public class TabBarLook : Behaviour
{
    public TabGroup group = null!;
    public List<View> tabs = new();
    public List<View> highlights = new();
    readonly List<View> icons = new();

    public override void Awake()
    {
        SceneWiring.Require(this, (nameof(group), group));
        foreach (var t in tabs) icons.Add(t.Find("icon") ?? throw new InvalidOperationException("tab " + t.Name + " has no icon"));
    }

    public override void Start()
    {
        group.PageShown += Show;
        // TabGroup.Start raises no PageShown, so the starting page is lit here.
        Show(group.defaultTab);
    }

    public override void OnDestroy() => group.PageShown -= Show;

    void Show(int page)
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            // A special page's number lies past the last tab, so no tab stays lit.
            bool on = i == page;
            highlights[i].SetActive(on);
            var icon = icons[i];
            icon.TweenScale(on ? 1.18f : 1f, 0.15f).SetEase(Ease.OutBack);
            icon.TweenLocalY(on ? 30 : 16, 0.15f).SetEase(Ease.OutSine);
        }
    }
}
