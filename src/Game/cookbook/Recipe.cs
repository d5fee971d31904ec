using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One recipe card of the cookbook page: name, picture with the dishes in stock, the skill it
/// needs, its ingredient lines, the cook button with the cooking time and one bar per running
/// cooking. The page owns five of them and refills them on every rebuild.
/// </summary>
public class Recipe : Behaviour
{
    public const float BarHeight = 100;
    /// <summary>Bars the card has room for at its default height: only those beyond make it grow.</summary>
    public const int ReservedBars = 1;
    /// <summary>The empty track shown in the free slot while nothing cooks.</summary>
    public View? idleSlot;
    public const float ArrowShift = 50;

    public Text recipeNameText = null!;
    public Text nbRecipesText = null!;
    public Text nbDishesText = null!;
    public Text nbAllTextGreen = null!, nbAllTextWhite = null!;
    public ReflectedImage recipeImage = null!;
    public IngredientsPanel2 ingredientsPanel = null!;
    public LocalizedText cookButtonText = null!, cookButtonTextShadow = null!;
    public View cookButton = null!;
    /// <summary>The cook button's own colour, which the tint darkens and fades.</summary>
    public Rgba cookButtonColor = Rgba.White;
    public View cookingsContainer = null!;
    public View bottomArrow = null!;
    public Template<CookingProgressBar> progressBarTemplate = null!;
    public List<CookingProgressBar> currentCookings = null!;
    public int id;
    public int nb;
    public bool ingredientsOpened;
    public float duration;
    public string durationTxt = "";
    public float defaultHeight;
    public bool tweening;
    public List<Picture?> availableSkills = new();
    public Image requiredSkill = null!;
    public LocalizedText requiredLevelTxt = null!;
    public int rank;
    public int skill_id;

    Tween? heightTween;

    public override void Awake()
    {
        DebugLog.Log("**** RECIPE AWAKE");
        currentCookings = new List<CookingProgressBar>();
        defaultHeight = View.EffectiveLayoutHeight;
    }

    public void Init() => ingredientsPanel?.Init();

    JsonNode? RecipeNode => Collection.Recipe(id);

    public void SetRecipeNameText(string recipeName)
    {
        if (recipeNameText != null) recipeNameText.Content = recipeName;
    }

    /// <summary>Shows this recipe: its cooking time on the button and its ingredient lines.</summary>
    public void SetId(int _id)
    {
        id = _id;
        float time = CookbookController.DurationOf(id);
        if (time != duration || durationTxt.Length == 0) durationTxt = secondsToHhMmSs(time);
        duration = time;
        SetCookButtonLabel(cookButtonText);
        SetCookButtonLabel(cookButtonTextShadow);
        ingredientsPanel?.SetRecipeId(id);
    }

    /// <summary>The button's word, then the cooking time on the line below.</summary>
    void SetCookButtonLabel(LocalizedText label)
    {
        if (label == null) return;
        var format = "{0}\n" + durationTxt;
        if (format == label.Format) return;
        label.Format = format;
        label.RefreshString();
    }

    public void SetRequiredSkill(int skillId, int skillLevel)
    {
        rank = skillLevel;
        skill_id = skillId >= 2 ? skillId : 1;
        if (requiredLevelTxt != null)
        {
            var format = "{0} " + Collection.Key(rank);
            if (format != requiredLevelTxt.Format)
            {
                requiredLevelTxt.Format = format;
                requiredLevelTxt.RefreshString();
            }
        }
        if (requiredSkill == null || availableSkills.Count == 0) return;
        int index = skillId - 1 < 0 ? 0 : skillId - 1;
        if (index < availableSkills.Count) requiredSkill.Sprite = availableSkills[index];
    }

    /// <summary>The dish count shows on the picture ("+2" for three held); the card's own count texts stay hidden.</summary>
    public void SetNbAll(int _nb)
    {
        nbAllTextGreen?.View.SetActive(false);
        nbAllTextWhite?.View.SetActive(false);
        recipeImage?.SetNbAll(_nb);
    }

    public void SetRecipeImage(int imageId, string imageHash) => recipeImage?.SetImage("recipe", imageId, imageHash);

    /// <summary>Full colour when the ingredients are there, dimmed otherwise; the button answers taps either way.</summary>
    public void SetCookButton(bool active)
    {
        var img = cookButton?.Get<Image>();
        if (img == null) return;
        byte v = active ? (byte)255 : (byte)128;
        img.Color = cookButtonColor.Multiply(new Rgba(v, v, v, v));
    }

    /// <summary>Whether every ingredient is held in the quantity one cooking needs.</summary>
    public bool IsCookable()
    {
        foreach (var need in Collection.Needs(RecipeNode))
            if (Collection.Held(need.Id) < need.Nb) return false;
        return true;
    }

    /// <summary>The cook button: a free slot, the ingredients, the skill level, in that order; the first missing one is explained.</summary>
    public void LaunchCooking()
    {
        var app = AppController.current;
        if (AppData.playerCookingslots - AppData.cookingObjects.Count < 1)
        {
            app?.LocalizedErrorMessage("waitToCook", false);
            return;
        }
        if (!IsCookable())
        {
            app?.LocalizedErrorMessage("missingIngredients", false);
            return;
        }
        int level = SkillLevel(skill_id);
        if (level < rank)
        {
            app?.DisplayUpgradeHintPopup(skill_id, level, rank);
            return;
        }
        var controller = CookbookController.current;
        if (controller == null) return;
        int cookingId = controller.LaunchCooking(id);
        GameEvents.Raise(GameEvent.CookingLaunched);
        removeIngredients();
        controller.UpdateIngredientPanel();
        controller.RefreshHeldCounts();
        DisplayCookingBar(cookingId);
        controller.KeepInSight(this);
    }

    /// <summary>
    /// The player's level of a skill; a skill the upgrades page has not listed yet reads its level
    /// from the upgrades catalogue of the start-up reply.
    /// </summary>
    public static int SkillLevel(int skillId) =>
        AppData.playerUpgrades.TryGetValue(skillId, out var level)
            ? level
            : Reply.Int(Reply.Get(Reply.Get(AppData.upgrades, Collection.Key(skillId)), "level"));

    /// <summary>Takes one cooking's ingredients out of the collection, in place, until the next collection comes.</summary>
    public void removeIngredients()
    {
        foreach (var need in Collection.Needs(RecipeNode))
        {
            if (Collection.Ingredient(need.Id) is not JsonObject held) continue;
            held["nb"] = (int)Math.Max(int.MinValue, (long)Reply.Int(Reply.Get(held, "nb")) - need.Nb);
        }
    }

    /// <summary>One bar for every running cooking of this recipe.</summary>
    public void HandleCookings()
    {
        int before = currentCookings.Count;
        foreach (var c in AppData.cookingObjects)
            if (c.recipeId == id) AddBar(c, resize: false);
        // One height animation for them all: each would replace the one before before it moved.
        if (currentCookings.Count != before) ChangeHeight(ExtraBarsHeight);
    }

    public void DisplayCookingBar(int cookingId)
    {
        var c = AppData.cookingObjects.Find(x => x.id == cookingId);
        if (c != null) AddBar(c);
    }

    void AddBar(Cooking c, bool resize = true)
    {
        if (progressBarTemplate == null || cookingsContainer == null) return;
        var bar = progressBarTemplate.Instantiate(cookingsContainer);
        int cookingId = c.id;
        // On the card before it starts: a bar with no time left fills and leaves at once.
        currentCookings.Add(bar);
        bar.Launch(cookingId, c.duration, Time.time - c.startTime, () => BarFilled(cookingId));
        idleSlot?.SetActive(false);
        if (resize) ChangeHeight(ExtraBarsHeight);
    }

    void BarFilled(int cookingId)
    {
        int i = currentCookings.FindIndex(b => b.cookingId == cookingId);
        if (i >= 0)
        {
            var bar = currentCookings[i];
            currentCookings.RemoveAt(i);
            bar.View.Destroy();
        }
        idleSlot?.SetActive(currentCookings.Count == 0);
        ChangeHeight(ExtraBarsHeight);
    }

    /// <summary>What the bars need beyond the room the card keeps for them.</summary>
    float ExtraBarsHeight => BarHeight * Math.Max(0, currentCookings.Count - ReservedBars);

    public void RemoveCookings()
    {
        // Nothing to undo: the card is already at rest at its own height.
        if (currentCookings.Count == 0 && !tweening && MathF.Abs(View.EffectiveLayoutHeight - defaultHeight) < 0.01f) return;
        foreach (var bar in currentCookings) bar.View.Destroy();
        currentCookings.Clear();
        idleSlot?.SetActive(true);
        ChangeHeight(0);
    }

    /// <summary>Grows or shrinks the card to its default height plus <paramref name="to"/>, with a little bounce.</summary>
    public void ChangeHeight(float to)
    {
        tweening = true;
        heightTween?.Cancel();
        View.CancelTweens();
        float from = View.EffectiveLayoutHeight;
        heightTween = TweenExtensions.TweenValue(from, defaultHeight + to, 0.4f, SetLayoutHeight, View)
            .SetEase(Ease.OutBack).OnComplete(() => tweening = false);
    }

    void SetLayoutHeight(float h)
    {
        View.LayoutHeight = h;
        View.Height = h;
    }

    public void OpenedIngredients()
    {
        if (ingredientsOpened) return;
        ingredientsOpened = true;
        bottomArrow?.SetActive(false);
        SetLayoutHeight(View.EffectiveLayoutHeight - ArrowShift);
    }

    public void DisplayBottomArrow()
    {
        if (!ingredientsOpened) return;
        ingredientsOpened = false;
        bottomArrow?.SetActive(true);
        SetLayoutHeight(View.EffectiveLayoutHeight + ArrowShift);
    }

    /// <summary>A short pulse that says "here it is": a little bigger, a little smaller, twice, then as it was.</summary>
    public void HighlightMe() =>
        View.TweenScale(1.02f, 0.3f).Then(() => View.TweenScale(0.98f, 0.3f)).Loop(2)
            .Then(() => View.TweenScale(1f, 0.3f));

    public static string secondsToHhMmSs(float totalNumberOfSeconds) => TimeText.secondsToHhMmSs(totalNumberOfSeconds);

    public void SetNbRecipes(int _nb)
    {
        nb = _nb;
        if (nbRecipesText != null) nbRecipesText.Content = "x " + nb.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLockedRecipe(int _recipeId)
    {
        id = _recipeId;
        nb = 0;
    }

    public void SetVisible() => View.LocalScale = Vector3.One;
    public void SetInvisible() => View.LocalScale = Vector3.Zero;
    public void DisplayRecipeDetails() => DebugLog.Log("DisplayRecipeDetails");
}
