using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The row of full-screen pages, one canvas width apart, and the slides between them. The page
/// table's tab pages come first; the special pages after them are opened by number.
/// </summary>
public class TabGroup : Behaviour
{
    const float SlideSeconds = 0.2f, SettleSeconds = 0.1f;

    public List<TabButton> tabButtons = null!;
    public TabButton selectedTab = null!;
    public int lastPageIndex;
    public List<View> objectsToSwap = new();
    public int defaultTab;
    public float canvasW;

    /// <summary>Raised after every switch with the number of the page now on screen (for the bar's highlight).</summary>
    public event Action<int>? PageShown;

    public override void Awake()
    {
        if (objectsToSwap.Count != PageTable.All.Count || objectsToSwap.Contains(null!))
            throw new InvalidOperationException($"TabGroup was given {objectsToSwap.Count} pages for the {PageTable.All.Count} of the page table");
        Host!.CanvasResized += OnCanvasResized;
    }

    public override void OnDestroy()
    {
        if (Host != null) Host.CanvasResized -= OnCanvasResized;
    }

    /// <summary>A new canvas width: a slide under way ends at once, the pages off screen wait one new width away.</summary>
    void OnCanvasResized()
    {
        if (Host is not { } host) return;
        canvasW = host.CanvasWidth;
        for (int i = 0; i < objectsToSwap.Count; i++)
        {
            var page = objectsToSwap[i];
            page.CancelTweens();
            page.LocalX = i == lastPageIndex ? 0 : page.LocalX < 0 ? -canvasW : canvasW;
        }
    }

    public override void Start()
    {
        canvasW = Host!.CanvasWidth;
        for (int i = 0; i < objectsToSwap.Count; i++)
        {
            var page = objectsToSwap[i];
            page.SetActive(true);
            if (i == defaultTab)
            {
                AppData.currentTab = i;
                page.LocalX = 0;
            }
            else page.LocalX = canvasW;
        }
    }

    public void Subscribe(TabButton button)
    {
        tabButtons ??= new List<TabButton>();
        if (button.PageNumber == defaultTab)
        {
            selectedTab = button;
            lastPageIndex = button.PageNumber;
        }
        tabButtons.Add(button);
    }

    public void OnTabSelected(TabButton button)
    {
        int n = button.PageNumber;
        SlideBetween(lastPageIndex, n);
        selectedTab = button;
        lastPageIndex = n;
        PageShown?.Invoke(n);
        int tab = PageTable.IndexOf(button.tabName);
        if (!PageTable.IsTab(tab)) return;
        AppData.currentTab = tab;
        AppController.current.notifications[tab].Clear();
    }

    public void DisplaySpecialPage(int index)
    {
        if (index < 0 || index >= objectsToSwap.Count) return;
        objectsToSwap[index].SetActive(true);
        AppData.currentTab = index;
        SlideBetween(lastPageIndex, index);
        lastPageIndex = index;
        PageShown?.Invoke(index);
    }

    /// <summary>Opens the shop page on the main screen's tab bar.</summary>
    public static void GoToShopPage() => AppController.current.tabGroup.DisplaySpecialPage(PageTable.Shop);

    void SlideBetween(int p, int n)
    {
        var from = objectsToSwap[p];
        var to = objectsToSwap[n];
        if (p != n) GameEvents.Raise(GameEvent.PageSlide);
        if (p < n)
        {
            Swap(from, 0, -canvasW);
            Swap(to, canvasW, 0);
        }
        else if (n < p)
        {
            Swap(from, 0, canvasW);
            Swap(to, -canvasW, 0);
        }
    }


    /// <summary>One slide: from its start at once, past the end by a twentieth of the travel, then back.</summary>
    public void Swap(View obj, float from, float to)
    {
        obj.LocalX = from;
        obj.TweenLocalX(to + (to - from) / 20f, SlideSeconds).SetEase(Ease.OutSine)
            .Then(() => obj.TweenLocalX(to, SettleSeconds).SetEase(Ease.InSine));
    }
}
