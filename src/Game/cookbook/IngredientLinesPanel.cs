using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// What both ingredient panels are: the lines of one recipe, their template and sizes, and how
/// the panel goes or loses its lines. How the lines are made and placed is each panel's own.
/// </summary>
public abstract class IngredientLinesPanel : Behaviour
{
    public Template<CookbookIngredient> ingredientTemplate = null!;
    public int recipeId;
    public bool tweening = true;
    public List<CookbookIngredient> ingredients = new();
    public float oneIngredientHeight = 250;
    public float oneIngredientWidth = 210;
    public float paddingX = 0;
    public float paddingY = 20;
    public View ingredientsContainer = null!;

    public void Remove() => DestroyMe();

    /// <summary>The panel goes; the card of its recipe shows its arrow again.</summary>
    public void DestroyMe()
    {
        CookbookController.current?.DisplayBottomArrow(recipeId);
        View.Destroy();
    }

    public void RemoveIngredients()
    {
        foreach (var line in ingredients) line.View.Destroy();
        ingredients.Clear();
    }
}
