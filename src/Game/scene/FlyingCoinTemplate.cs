using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>A flying coin and a flying diamond, each with a soft glow; they start in the middle of the screen.</summary>
public static class FlyingCoinTemplate
{
    /// <summary>How far right of the coins' counter the diamonds' counter sits on the hub.</summary>
    public const float DiamondCounterOffset = 360;

    public static Template<Coin> Coin() => Create("flyingCoin", "coin", 0);
    public static Template<Coin> Diamond() => Create("flyingDiamond", "diamond", DiamondCounterOffset);

    static Template<Coin> Create(string name, string picture, float counterOffsetX) => new(holder =>
    {
        var v = Ui.Box(holder, name, 0, 0, 110, 110);
        Ui.Icon(v, "glow", "glow", 150).Color = Rgba.White.WithAlpha(0.6f);
        Ui.Icon(v, "icon", picture, 100);
        return v.Add(new Coin { counterOffsetX = counterOffsetX, diamond = picture == "diamond" });
    });
}
