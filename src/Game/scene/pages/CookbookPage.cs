/*
 * Builds the cookbook screen and hands its parts to the CookbookController that already sits on
 * the page. Build stores the templates and holders on the controller first, then lays a fixed
 * header over a scrolling list. CookbookPanels and ThumbnailStrip receive the same controller, so
 * it is the state all the builders share.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The cookbook screen inside its page: the menu title between the page buttons, and a scrolling
/// list of the thumbnail strip, the progression, the completed-menu banner and the recipe cards;
/// the locked-menu panel and the utensil offer cover the list when they apply.
/// </summary>
public static class CookbookPage
{
    /// <summary>
    /// Both the header's height and the list area's top inset, so changing it keeps the two edges
    /// touching.
    /// </summary>
    const float HeaderHeight = 130;

    public static void Build(PageViews page)
    {
        var c = page.Controller<CookbookController>();
        var content = page.Content;
        var progressBar = ProgressBarTemplate.Create();
        c.recipeTemplate = RecipeCardTemplate.Create(progressBar, IngredientLineTemplate.Create());
        c.cookingTemplate = new Template<Cooking>(holder => holder.Add(new Cooking()));
        c.ingredientsPanelTemplate = null;
        c.cookingsHolder = Ui.Child(page.Page, "cookings");

        Header(content, c);

        var area = Ui.Child(content, "area");
        area.Pivot = new Vector2(0.5f, 1f);
        area.Stretch(0, 0, 0, HeaderHeight);
        var list = ScrollColumn.Build(area, "list", 0, 24, 8).View;
        // The scroll column returns its moving content; the parent is the window it scrolls in,
        // and the controller needs both.
        c.recipesViewport = list.Parent;
        c.recipesContainer = list;

        ThumbnailStrip.Build(list, c);
        CookbookPanels.Progress(list, c);
        CookbookPanels.Completed(list, c);
        CookbookPanels.EmptyMenu(list, c);
        // Hung from the area rather than the list, so this panel and the utensil offer stay put
        // while the list scrolls.
        CookbookPanels.Locked(area, c);
        c.utensilMenuPanel = CookbookPanels.UtensilOffer(area);
    }

    static void Header(View content, CookbookController c)
    {
        var header = Ui.Box(content, "header", 0, 0, 100, HeaderHeight, 0.5f, 1f);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(0, HeaderHeight);
        header.At(0, 0);
        c.previousButton = PageButton(header, "previous", 180, c.PreviousPage, 0f);
        c.nextButton = PageButton(header, "next", 0, c.NextPage, 1f);
        var title = Ui.Fill(header, "title", 150, 10, 150, 10);
        c.PageTitleText = Ui.Caption(title, "", 72, TextAlign.Center, Theme.Tomato);
    }

    /// <summary>
    /// Side serves as both anchor and pivot: 0 pins the button to the left edge, 1 to the right,
    /// and the 6-unit margin changes sign to point inwards.
    /// </summary>
    static Button PageButton(View header, string name, float degrees, Action onClick, float side)
    {
        var b = Ui.Button(header, name, null, Theme.Orange, onClick, 130, 120, side == 0 ? 6 : -6, 0, side, 0.5f);
        b.View.Pivot = new Vector2(side, 0.5f);
        Chevron.Build(b.View, "chevron", 64, degrees, Rgba.White).At(0, 4);
        return b;
    }
}
