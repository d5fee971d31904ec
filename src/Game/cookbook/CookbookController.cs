using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// The cookbook page: one menu at a time with its title, thumbnail strip, progression, sales
/// mission, completed-menu and locked-menu panels, the utensil offer and the five recipe cards.
/// The cards are made once and refilled by every rebuild; only the cooking bars come and go.
/// </summary>
public partial class CookbookController : Behaviour
{
    public const int CardCount = 5;

    public static CookbookController current { get => GameState.Current.cookbookController; set => GameState.Current.cookbookController = value; }

    public View recipesContainer = null!;
    public View completedMenuPanel = null!;
    public View lockedMenuPanel = null!;
    public UtensilMenuPanel utensilMenuPanel = null!;
    public Template<Recipe> recipeTemplate = null!;
    public Template<Recipe> lockedRecipeTemplate = null!;
    public Template<Cooking> cookingTemplate = null!;
    public List<Recipe> recipes = new();
    public Text DebugText = null!;
    public Text PageTitleText = null!;
    public Button previousButton = null!, nextButton = null!;
    public bool bigThumnails = true;
    public List<CookbookIngredient> displayedIngredients = new();
    public Template<IngredientsPanel>? ingredientsPanelTemplate;
    public List<IngredientsPanel> ingredientsPanels = null!;
    public View thumbnailsContainer = null!;
    public View thumbnailsSmall = null!;
    public List<PagePreviewLayout> pageLayouts = new();
    public LocalizedText progressionTxt = null!;
    public float currentThumbnailHeight;
    public string progression = "0/2";
    public int requestedMenu;
    public LocalizedText requestedMenuTxt = null!;
    public View salesMission = null!;
    public LocalizedText salesMissionText = null!;
    public Image salesFill = null!;
    public int currentSales, goalSales;
    /// <summary>The visible window over <see cref="recipesContainer"/>; its height is the one a scroll centres in.</summary>
    public View? recipesViewport;
    /// <summary>Where the cooking timers live (they have no look of their own).</summary>
    public View cookingsHolder = null!;
    /// <summary>Optional: a word to the player on an open menu with no recipe owned yet.</summary>
    public View emptyMenuHint = null!;

    readonly bool[] cardShown = new bool[CardCount];
    int titleMenu = -1, titleViewable = -1, builtMenu = -1;
    string? titleFormatShown;
    readonly Stopwatch buildWatch = new();

    public override void Awake() => current = this;

    public override void Start()
    {
        ingredientsPanels = new List<IngredientsPanel>();
        if (recipeTemplate == null || recipesContainer == null) return;
        for (int i = 0; i < CardCount; i++)
        {
            var card = recipeTemplate.Instantiate(recipesContainer);
            card.View.Name = "recipe" + i;
            card.SetRecipeNameText("Basic => " + i);
            card.Init();
            card.View.SetActive(false);
            recipes.Add(card);
        }
    }

    static string Key(int id) => Collection.Key(id);

    static JsonNode? Menu(int m) => Collection.Menu(m);

    /// <summary>How many menus the collection holds.</summary>
    public static int MenuCount => Reply.Count(Reply.Path(AppData.cookbook, "menus", "objects"));

    /// <summary>Rebuilds the whole page for the menu on display.</summary>
    public void BuildCookbook()
    {
        buildWatch.Restart();
        for (int i = 0; i < recipes.Count; i++)
        {
            cardShown[i] = false;
            recipes[i].RemoveCookings();
        }
        SetButtonsColor();
        utensilMenuPanel?.View.SetActive(false);
        lockedMenuPanel?.SetActive(false);
        salesMission?.SetActive(false);
        completedMenuPanel?.SetActive(false);
        emptyMenuHint?.SetActive(false);

        int m = AppData.currentMenu;
        int n = Collection.List(Menu(m), "recipes").Count;
        // Another menu opens at its top; a rebuild of the same menu keeps the player where they were.
        if (m != builtMenu && recipesContainer != null) recipesContainer.LocalY = 0;
        builtMenu = m;
        var active = pageLayouts.Count > 0 ? pageLayouts[0] : null;
        foreach (var layout in pageLayouts)
        {
            bool fits = m <= AppData.playerLastMenu && layout.recipeImages.Count == n;
            layout.View.SetActive(fits);
            if (!fits) continue;
            if (thumbnailsContainer != null) thumbnailsContainer.LayoutHeight = layout.panelHeight;
            currentThumbnailHeight = layout.panelHeight;
            active = layout;
        }
        var titleFormat = GameText.Get("cookbook", "page_title", "Menu {0} sur {1}");
        if (PageTitleText != null && (m != titleMenu || AppData.playerLastViewableMenu != titleViewable || titleFormat != titleFormatShown))
        {
            titleMenu = m;
            titleViewable = AppData.playerLastViewableMenu;
            titleFormatShown = titleFormat;
            PageTitleText.Content = titleFormat.Replace("{0}", Key(m), StringComparison.Ordinal).Replace("{1}", Key(titleViewable), StringComparison.Ordinal);
        }
        BuildRecipes(m, active);

        // A card is hidden or shown once, at the end: what it ends up as is all a rebuild changes.
        for (int i = 0; i < recipes.Count; i++) recipes[i].View.SetActive(cardShown[i]);
        if (DebugLog.Enabled) DebugLog.Log("EXECUTION TIME => " + buildWatch.Elapsed.TotalSeconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Fills the page body for one menu: locked, utensil offer, or its recipes.</summary>
    public void BuildRecipes(int currentMenu, PagePreviewLayout? activeLayout)
    {
        int m = currentMenu;
        var menu = Menu(m);
        if (AppData.playerLastMenu < m)
        {
            salesMission?.SetActive(false);
            lockedMenuPanel?.SetActive(true);
            requestedMenu = m - 1;
            if (requestedMenuTxt != null)
            {
                requestedMenuTxt.Format = "{0} " + Key(requestedMenu);
                requestedMenuTxt.RefreshString();
            }
            DebugLog.Log("Affichage des prochaines familles");
            thumbnailsContainer?.SetActive(false);
            thumbnailsSmall?.SetActive(false);
            return;
        }
        if (DebugLog.Enabled) DebugLog.Log("*** AppData.lockedNextMenu => " + AppData.lockedNextMenu);
        if (m == AppData.playerLastMenu && AppData.lockedNextMenu != 0)
        {
            DebugLog.Log("USER HAVE TO BUY AN UTENSIL");
            thumbnailsContainer?.SetActive(false);
            thumbnailsSmall?.SetActive(false);
            utensilMenuPanel?.View.SetActive(true);
            utensilMenuPanel?.SetPanel(Reply.Int(Reply.Get(menu, "utensilId")));
            return;
        }
        lockedMenuPanel?.SetActive(false);
        thumbnailsContainer?.SetActive(bigThumnails);
        thumbnailsSmall?.SetActive(!bigThumnails);

        bool allOwned = true;
        int shown = 0, n = 0;
        foreach (var element in Collection.List(menu, "recipes"))
        {
            int i = n++;
            var k = element is JsonValue v && v.TryGetValue(out int number) ? Key(number) : Reply.Text(element);
            var r = Collection.Recipe(k);
            int nb = Reply.Int(Reply.Get(r, "nb"));
            if (nb <= 0) allOwned = false;
            else if (i < recipes.Count)
            {
                FillCard(recipes[i], k, r, nb);
                cardShown[i] = true;
                shown++;
            }
            if (activeLayout != null && i < activeLayout.thumbnailImages.Count) FillThumbnail(activeLayout.thumbnailImages[i], r, nb);
        }

        emptyMenuHint?.SetActive(shown == 0);
        var now = Key(shown) + "/" + Key(n) + " ";
        if (progressionTxt != null && (now != progression || progressionTxt.Format == "{0}"))
        {
            progression = now;
            progressionTxt.Format = "{0} " + progression;
            progressionTxt.RefreshString();
        }
        else if (DebugLog.Enabled) DebugLog.Log("progressionTxt non mis à jour car la variable 'progression' n'a pas changé!");
        progression = now;
        if (m != AppData.playerLastMenu) return;

        currentSales = AppData.playerSales;
        goalSales = Reply.Int(Reply.Get(menu, "salesgoal"));
        if (goalSales > 0)
        {
            salesMission?.SetActive(true);
            if (salesFill != null) salesFill.FillAmount = Math.Clamp((float)currentSales / goalSales, 0f, 1f);
        }
        // The count is written even once the menu is complete: the sale that filled the bar shows in its words too.
        if (goalSales > 0 && salesMissionText != null)
        {
            var format = "{0} " + Key(currentSales) + " / " + Key(goalSales);
            if (format != salesMissionText.Format)
            {
                salesMissionText.Format = format;
                salesMissionText.RefreshString();
            }
        }
        if (allOwned && currentSales >= goalSales) completedMenuPanel?.SetActive(true);
    }

    static void FillCard(Recipe card, string k, JsonNode? r, int nb)
    {
        card.SetRecipeNameText(Reply.Text(Reply.Get(Reply.Get(AppData.texts, "recipes"), k)));
        card.SetId(Reply.Int(Reply.Get(r, "id")));
        card.SetRequiredSkill(Reply.Int(Reply.Get(r, "skill")), Reply.Int(Reply.Get(r, "required")));
        card.SetNbAll(nb);
        card.SetRecipeImage(Reply.Int(Reply.Get(r, "id")), Reply.Text(Reply.Get(r, "img")));
        card.SetCookButton(card.IsCookable());
        card.HandleCookings();
    }

    static void FillThumbnail(ThumbnailImage thumbnail, JsonNode? r, int nb)
    {
        var image = thumbnail.rImage;
        image?.SetNbAll(nb);
        if (nb <= 0) { image?.SetDefaultImage(); return; }
        image?.SetImage("recipe", Reply.Int(Reply.Get(r, "id")), Reply.Text(Reply.Get(r, "img")));
        thumbnail.recipeId = Reply.Int(Reply.Get(r, "id"));
    }

    bool CanGoNext => AppData.currentMenu < AppData.playerLastViewableMenu && AppData.currentMenu < MenuCount;

    public void NextPage()
    {
        if (!CanGoNext) return;
        AppData.currentMenu++;
        BuildCookbook();
    }

    public void PreviousPage()
    {
        if (AppData.currentMenu <= 1) return;
        AppData.currentMenu--;
        BuildCookbook();
    }

    public void SetButtonsColor()
    {
        // A page button that leads nowhere is dimmed, so the player sees the end of the book.
        previousButton.SetUsable(AppData.currentMenu > 1);
        nextButton.SetUsable(CanGoNext);
    }

    /// <summary>The completed-menu button: asks the server, and shows the reward at once.</summary>
    public void CompleteMenuAction()
    {
        int lastMenu = AppData.playerLastMenu;
        AppController.current?.ShowLoading(true);
        RemoteProvider.current?.CompleteMenuAction();
        if (lastMenu < 2)
        {
            AppController.current?.DisplayIntroPopup(2, 2);
            return;
        }
        MachineSlotController.current?.slotMachineEarning?.DisplayEnergy(ClientRules.MenuCompletionEnergy);
        if (lastMenu == 2) AppController.current?.DisplayHintPopup(8, true, false);
    }

    /// <summary>The cookbook's refresh button: the collection again from the server, the spinner up meanwhile.</summary>
    public void RefreshFromServer()
    {
        var request = RemoteProvider.current?.CookbookCall();
        if (request == null || request.IsCompleted) return;
        var app = AppController.current;
        app?.ShowLoading(true);
        StartTask(async () =>
        {
            try { await request; }
            catch (OperationCanceledException) { }
            finally { app?.ShowLoading(false); }
        });
    }

    public void ReduceThumbnails()
    {
        thumbnailsContainer?.SetActive(false);
        thumbnailsSmall?.SetActive(true);
        bigThumnails = false;
    }

    public void MaximizeThumbnails()
    {
        thumbnailsContainer?.SetActive(true);
        thumbnailsSmall?.SetActive(false);
        bigThumnails = true;
    }

    /// <summary>Scrolls the card of this recipe into the middle of the view and pulses it.</summary>
    public void HighlightRecipe(int _recipeId)
    {
        DebugLog.Log("target recipe => " + _recipeId);
        foreach (var card in recipes)
            if (card.id == _recipeId) StartTask(ct => ScrollTo(card, ct));
    }

    async Task ScrollTo(Recipe card, CancellationToken ct)
    {
        await Tasks.NextFrame(ct);
        if (recipesContainer == null) return;
        Host?.FlushLayout();
        float y = card.View.LocalY;
        float hv = (recipesViewport ?? View).Height;
        float hc = recipesContainer.Height;
        DebugLog.Log("toY => " + (-y));
        DebugLog.Log("contentHeight => " + hc);
        float to = -hv / 2 - y;
        if (to < 0) to = 0;
        else if (to > hc - hv) to = hc - hv;
        recipesContainer.LocalY = to;
        card.HighlightMe();
    }

    /// <summary>
    /// A card whose new bar lies below the visible list scrolls up just enough to show it (never
    /// past the card's own top), so the player sees the cooking start.
    /// </summary>
    public void KeepInSight(Recipe card) => StartTask(ct => ScrollIntoSight(card, ct));

    async Task ScrollIntoSight(Recipe card, CancellationToken ct)
    {
        // The bar's card takes its height first (a second bar grows it).
        await Tasks.Seconds(0.45f, ct);
        var viewport = recipesViewport;
        var scroll = viewport?.Get<ScrollView>();
        if (viewport == null || scroll?.Content == null || card.View.IsDestroyed) return;
        Host?.FlushLayout();
        var shown = viewport.WorldRect();
        var rect = card.View.WorldRect();
        float below = shown.Y - rect.Y, roomAbove = shown.Top - rect.Top;
        float by = MathF.Min(below, roomAbove) / MathF.Max(1e-3f, viewport.WorldTransform().Scale.Y);
        if (by <= 0.5f) return;
        float from = scroll.Content.LocalY;
        scroll.ScrollBy(new System.Numerics.Vector2(0, by));
        float to = scroll.Content.LocalY;
        scroll.Content.LocalY = from;
        scroll.Content.TweenLocalY(to, 0.3f).SetEase(Ease.OutSine);
    }

    public void DisplayBottomArrow(int recipeId)
    {
        foreach (var card in recipes)
            if (card.id == recipeId) card.DisplayBottomArrow();
    }

    /// <summary>
    /// After a launch took ingredients away: every card on display shows the new held counts and
    /// whether it can still be cooked, without waiting for the next rebuild.
    /// </summary>
    public void RefreshHeldCounts()
    {
        foreach (var card in recipes)
        {
            if (!card.View.ActiveSelf) continue;
            foreach (var line in card.ingredientsPanel?.ingredients ?? new List<CookbookIngredient>())
                if (line.View.ActiveSelf) line.UpdateMyNb(Collection.Held(line.id));
            card.SetCookButton(card.IsCookable());
        }
    }

    /// <summary>Refreshes the held counts of the free-standing panel's lines.</summary>
    public void UpdateIngredientPanel()
    {
        foreach (var line in displayedIngredients)
            line.UpdateMyNb(Collection.Held(line.id));
    }
}
