/*
 * Builds the list popup's view tree and fills a BasicPopup with the views it works on. Create lays
 * out the backdrop, the panel with its two labels, the picture grid and the close button, then
 * adds the behaviour to the root last, when its fields are set. The grid starts empty:
 * PictureTemplate goes to the behaviour as the prefab for its cells.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The list popup: a title, a line of text and a grid of recipe or ingredient pictures, with a close button.</summary>
public static class BasicPopupTemplate
{
    public static Template<BasicPopup> Create() => new(holder =>
    {
        var root = Ui.Fill(holder, "basicPopup");
        var p = new BasicPopup { picturePrefab = PictureTemplate() };
        p.background = Ui.Fill(root, "background");
        Ui.Block(p.background, Rgba.Black, takesTaps: true);

        p.popup = Ui.Box(root, "popup", 0, 40, 1100, 1200);
        Ui.Panel(p.popup, Theme.Paper);
        var title = Ui.Box(p.popup, "title", 0, -90, 960, 120, 0.5f, 1f);
        p.titleText = Ui.Label(title, "", Theme.HeadingSize, Theme.Tomato, FontFace.Title);
        var content = Ui.Box(p.popup, "content", 0, -200, 960, 110, 0.5f, 1f);
        p.contentText = Ui.Label(content, "", Theme.BodySize, Theme.Brown);
        // Insets run left, bottom, right, top, leaving 1000 by 700 of the panel: room for three
        // 270 cells with their gaps across (850) and two rows down (560).
        var grid = Ui.Fill(p.popup, "images", 50, 220, 50, 280);
        p.imagesParent = grid.Add(new GridLayout { CellSize = new Vector2(270, 270), Spacing = 20, SpacingY = 20 });
        var close = Ui.Button(p.popup, "close", "OK", Theme.Green, p.ClosePopup, 420, 140, 0, 110, 0.5f, 0f);
        root.Add(new KeyScope()).Closes(close).Confirms(close);
        root.Add(new PopupSound());
        return root.Add(p);
    });

    /// <summary>One server picture in the grid.</summary>
    public static Template<ReflectedImage> PictureTemplate() => new(holder =>
    {
        var v = Ui.Box(holder, "picture", 0, 0, 270, 270);
        var image = Ui.Fill(v, "image", 10, 10, 10, 10).Add(new RawImage());
        return v.Add(new ReflectedImage { image = image });
    });
}
