using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>One recipe thumbnail of the page's preview strip; a tap brings its card into view.</summary>
public class ThumbnailImage : Behaviour
{
    public ReflectedImage rImage = null!;
    public int recipeId;

    public void HighlightRecipe()
    {
        DebugLog.Log("Highlight recipe " + recipeId);
        CookbookController.current?.HighlightRecipe(recipeId);
    }
}
