using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The ingredient lines inside a recipe card: seven lines made once and refilled for each recipe.</summary>
public class IngredientsPanel2 : IngredientLinesPanel
{
    public const int PoolSize = 7;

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
}
