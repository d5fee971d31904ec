/*
 * Grows a popup in over a darkening background and later shrinks it away, destroying its view, so
 * one instance serves one display. Recipes and ingredients go through the same method, which looks
 * up their images in the cookbook data.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A simple popup that lists recipe or ingredient pictures under a title and a line of text.</summary>
public class BasicPopup : Behaviour
{
    public View background = null!;
    public View popup = null!;
    public Template<ReflectedImage> picturePrefab = null!;
    public Text titleText = null!, contentText = null!;
    public GridLayout imagesParent = null!;
    bool closing;

    public override void Start()
    {
        background.Opacity = 0;
        background.TweenOpacity(0.85f, 0.4f).SetEase(Ease.InSine);
        popup.LocalScale = Vector3.Zero;
        popup.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
    }

    public void Title(string str) { if (titleText != null) titleText.Content = str ?? ""; }
    public void Content(string str) { if (contentText != null) contentText.Content = str ?? ""; }

    public void SetElementsSize(float newSize)
    {
        if (imagesParent != null) imagesParent.CellSize = new Vector2(newSize, newSize);
    }

    public void Recipes(JsonNode? recipes) => Pictures(recipes, "recipe", "recipes");
    public void Ingredients(JsonNode? ingredients) => Pictures(ingredients, "ingredient", "ingredients");

    /// <summary>
    /// Adds to the grid without clearing it, so a second call's pictures follow the first's.
    /// </summary>
    void Pictures(JsonNode? entries, string kind, string catalogue)
    {
        if (picturePrefab == null || imagesParent == null) return;
        foreach (var (_, entry) in Reply.Members(entries))
        {
            // The entry's own id, not its member key, finds the image: recipe 12 reads recipes,
            // objects, 12, img.
            int id = Reply.Int(Reply.Get(entry, "id"));
            var img = Reply.Text(Reply.Path(AppData.cookbook, catalogue, "objects", id.ToString(CultureInfo.InvariantCulture), "img"));
            picturePrefab.Instantiate(imagesParent.View).SetImage(kind, id, img);
        }
        imagesParent.MarkDirty();
    }

    public void ClosePopup()
    {
        // A second call would start the sound and both tweens again.
        if (closing) return;
        closing = true;
        View.Get<PopupSound>()?.Closing();
        background.TweenOpacity(0, 2f).SetEase(Ease.InSine);
        // The view is destroyed when this shrink ends, at 0.4 s, a fifth of the way into the 2 s
        // fade.
        popup.TweenScale(0, 0.4f).SetEase(Ease.InSine).OnComplete(View.Destroy);
    }
}
