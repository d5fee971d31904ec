using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The preview strip of the menu's recipes: one arrangement for each recipe count from 1 to 5,
/// round thumbnails that bring their card into view, and a collapsed bar to fold it away.
/// </summary>
public static class ThumbnailStrip
{
    public const float LargeHeight = 230;
    public const float SmallHeight = 84;
    const float Thumb = 176;
    const float Gap = 30;

    public static void Build(View list, CookbookController c)
    {
        c.thumbnailsContainer = Ui.Child(list, "thumbnails");
        c.thumbnailsContainer.LayoutHeight = LargeHeight;
        var strip = Ui.Fill(c.thumbnailsContainer, "strip", 0, 10, 0, 10);
        Ui.Panel(strip, Theme.CreamDark, shadow: false, borderScale: 0.7f);
        for (int count = 1; count <= CookbookController.CardCount; count++) c.pageLayouts.Add(Layout(strip, count));
        var fold = Ui.IconButton(strip, "reduce", "white", 64, c.ReduceThumbnails, -8, -8, 1f, 1f, Theme.WoodLight.WithAlpha(0.85f));
        fold.View.Pivot = new Vector2(1f, 1f);
        fold.View.Find("icon")!.SetActive(false);
        Chevron.Build(fold.View, "chevron", 40, 90, Rgba.White);
        // Across from it, the refresh: the collection again from the server (a ring with an arrow tip).
        var refresh = Ui.IconButton(strip, "refresh", "white", 64, c.RefreshFromServer, 8, -8, 0f, 1f, Theme.WoodLight.WithAlpha(0.85f));
        refresh.View.Pivot = new Vector2(0f, 1f);
        refresh.View.Find("icon")!.SetActive(false);
        Ui.Icon(refresh.View, "ring", "ring", 40).Color = Rgba.White;
        Chevron.Build(refresh.View, "tip", 22, -90, Rgba.White).At(12, 16);

        c.thumbnailsSmall = Ui.Child(list, "thumbnailsSmall");
        c.thumbnailsSmall.LayoutHeight = SmallHeight;
        var bar = Ui.Fill(c.thumbnailsSmall, "bar", 0, 8, 0, 8);
        Ui.Panel(bar, Theme.CreamDark, shadow: false, borderScale: 0.5f);
        bar.Add(new Button { PressScale = 0.98f }).Click += c.MaximizeThumbnails;
        var words = Ui.Fill(bar, "label", 30, 0, 100, 0);
        Ui.SetLocalized(Ui.Label(words, "", 40, Theme.Brown, FontFace.BodyBold, TextAlign.Left), "cookbook", "show_thumbnails");
        var chevron = Chevron.Build(bar, "chevron", 40, -90, Theme.WoodLight);
        chevron.Anchor(1f, 0.5f);
        chevron.At(-50, 0);
        c.thumbnailsSmall.SetActive(false);
    }

    static PagePreviewLayout Layout(View strip, int count)
    {
        var root = Ui.Fill(strip, "layout" + count);
        var layout = root.Add(new PagePreviewLayout { panelHeight = LargeHeight });
        float width = count * Thumb + (count - 1) * Gap;
        for (int i = 0; i < count; i++)
        {
            var spot = Ui.Box(root, "thumbnail" + i, -width / 2 + Thumb / 2 + i * (Thumb + Gap), 0, Thumb, Thumb);
            spot.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Paper, RaycastTarget = true, BorderScale = 0.4f });
            var thumbnail = new ThumbnailImage { rImage = ServerPicture.Build(spot, "image", Thumb - 20, 0, 0, 0.5f, 0.5f, 44, tile: Theme.Paper) };
            // A recipe not owned yet has no card to show: its thumbnail says how to win it.
            spot.Add(new Button()).Click += () =>
            {
                if (thumbnail.rImage.DefaultGo.ActiveSelf) thumbnail.rImage.DisplayEmptyImageHint();
                else thumbnail.HighlightRecipe();
            };
            spot.Add(thumbnail);
            layout.recipeImages.Add(thumbnail.rImage);
            layout.thumbnailImages.Add(thumbnail);
        }
        root.SetActive(false);
        return layout;
    }
}
