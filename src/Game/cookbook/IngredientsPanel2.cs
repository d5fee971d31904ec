using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The ingredient lines inside a recipe card: seven lines made once and refilled for each recipe.</summary>
public class IngredientsPanel2 : Behaviour
{
    public const int PoolSize = 7;

    public Template<CookbookIngredient> ingredientTemplate = null!;
    public int recipeId;
    public bool tweening = true;
    public List<CookbookIngredient> ingredients = new();
    public float oneIngredientHeight = 250;
    public float oneIngredientWidth = 210;
    public float paddingX = 0;
    public float paddingY = 20;
    public View ingredientsContainer = null!;

    public void Init()
    {
        ingredients = new List<CookbookIngredient>();
        if (ingredientTemplate == null || ingredientsContainer == null) return;
        for (int i = 0; i < PoolSize; i++) ingredients.Add(ingredientTemplate.Instantiate(ingredientsContainer));
    }

    /// <summary>Shows the recipe's ingredients in the first lines and hides the rest.</summary>
    public void SetRecipeId(int id)
    {
        var needs = Collection.Needs(Collection.Recipe(id));
        int n = needs.Length;
        recipeId = id;
        for (int j = 0; j < ingredients.Count; j++)
        {
            bool used = j < n;
            ingredients[j].View.SetActive(used);
            if (used) ingredients[j].Fill(needs[j]);
        }
    }

    public void Close() => tweening = true;

    public void Remove() => DestroyMe();

    public void DestroyMe() => IngredientLines.Dismiss(View, recipeId);

    public void RemoveIngredients() => IngredientLines.DestroyAll(ingredients);
}
