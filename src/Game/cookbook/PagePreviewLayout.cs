using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>One arrangement of the thumbnail strip, for menus of as many recipes as it has pictures.</summary>
public class PagePreviewLayout : Behaviour
{
    public float panelHeight;
    /// <summary>Only their number matters: the recipe count this arrangement serves.</summary>
    public List<ReflectedImage> recipeImages = new();
    public List<ThumbnailImage> thumbnailImages = new();
}
