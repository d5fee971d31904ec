using System.Numerics;
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A free-standing panel of one recipe's ingredients: it makes its lines when opened, places
/// them six to a row and grows open with a bounce. The cookbook page itself uses the card's panel.
/// </summary>
public class IngredientsPanel : IngredientLinesPanel
{
    public const int PerRow = 6;

    public void SetRecipeId(int id)
    {
        ingredients = new List<CookbookIngredient>();
        recipeId = id;
        var elements = Reply.Path(AppData.cookbook, "recipes", "objects", id.ToString(System.Globalization.CultureInfo.InvariantCulture), "ingredients");
        int i = 0;
        foreach (var (_, e) in Reply.Members(elements))
        {
            if (ingredientTemplate == null || ingredientsContainer == null) break;
            var line = ingredientTemplate.Instantiate(ingredientsContainer);
            DebugLog.Log("***** img => " + Reply.Text(Reply.Get(e, "img")));
            line.Fill(e);
            line.View.LocalPosition = new Vector3(oneIngredientWidth * (i % PerRow) - 640 + paddingX, 120 - paddingY - oneIngredientHeight * (i / PerRow), 0);
            ingredients.Add(line);
            i++;
        }
        if (CookbookController.current != null) CookbookController.current.displayedIngredients = ingredients;
        View.CancelTweens();
        float open = OpenHeight(ingredients.Count);
        TweenExtensions.TweenValue(0, open, 0.4f, SetHeight, View).SetEase(Ease.OutBack).OnComplete(() => tweening = false);
    }

    public float OpenHeight(int n) => 2 * paddingY + oneIngredientHeight * (n / PerRow + 1) + 60;

    /// <summary>Shuts from the height it has now (it may still be opening) and then goes.</summary>
    public void Close()
    {
        tweening = true;
        View.CancelTweens();
        TweenExtensions.TweenValue(View.EffectiveLayoutHeight, 50, 0.2f, SetHeight, View).OnComplete(DestroyMe);
    }

    void SetHeight(float h) => View.LayoutHeight = h;
}
