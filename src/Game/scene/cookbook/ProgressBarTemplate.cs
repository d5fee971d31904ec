using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The bar of one running cooking: a pan, a rounded track that fills with orange, and the time left on it.</summary>
public static class ProgressBarTemplate
{
    public static Template<CookingProgressBar> Create() => new(holder =>
    {
        var root = Ui.Box(holder, "cookingBar", 0, 0, 1000, Recipe.BarHeight);
        root.LayoutHeight = Recipe.BarHeight;
        var bar = new CookingProgressBar();

        Ui.Icon(root, "pan", "skill_pan", 84, 44, 0, 0f, 0.5f);
        var track = Ui.Fill(root, "track", 104, 20, 16, 20);
        track.Add(new Image { Sprite = Ui.Pic("bar_bg"), Color = Theme.WoodDark.WithAlpha(0.35f), RaycastTarget = false });
        var fill = Ui.Fill(track, "fill", 6, 6, 6, 6);
        bar.progressBarFill = fill.Add(new Image { Sprite = Ui.Pic("bar_fill"), Color = Theme.Orange, RaycastTarget = false, FillAmount = 0 });
        var time = Ui.Fill(track, "time", 0, 2, 0, 0);
        bar.remainingText = Ui.Caption(time, "", 40);
        return root.Add(bar);
    });
}
