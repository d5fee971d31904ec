using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The cookbook page. The start-up reply calls into it; the page itself comes with the cookbook screen.</summary>
public class CookbookController : Behaviour
{
    public static CookbookController current;

    public override void Awake() => current = this;

    /// <summary>Creates one cooking timer per running cooking of the start-up reply.</summary>
    public void InitCookingObjects() { }

    /// <summary>Rebuilds the page of the menu on display.</summary>
    public void BuildCookbook() { }

    /// <summary>Scrolls to the recipe's card and makes it pulse.</summary>
    public void HighlightRecipe(int recipeId) { }
}
