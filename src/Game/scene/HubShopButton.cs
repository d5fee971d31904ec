using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The round green "+" at the end of a hub counter that opens the shop's section selling that currency.</summary>
public static class HubShopButton
{
    const float Size = 84;

    /// <summary>Puts the button inside the counter's pill, at its right end, and keeps the number clear of it.</summary>
    public static Button Add(Text counterValue, Action open)
    {
        var value = counterValue.View;
        var pill = value.Parent!;
        value.Stretch(118, 8, Size + 14, 8);
        var v = Ui.Box(pill, "shop", -8, 0, Size, Size, 1f, 0.5f);
        v.Pivot = new Vector2(1, 0.5f);
        v.Add(new Image { Sprite = Ui.Pic("circle"), Color = Theme.Green, RaycastTarget = true, BorderScale = Size / 128f });
        Ui.Caption(Ui.Fill(v, "plus", 0, 6, 0, 0), "+", 72);
        var b = v.Add(new Button());
        b.Click += open;
        return b;
    }
}
