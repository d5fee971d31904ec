using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One flying coin or diamond: it pops out to a random spot around the middle of the screen,
/// then flies to the hub's counter near the top left and removes itself.
/// </summary>
public class Coin : Behaviour
{
    public float canvasWidth = 1280;
    public float startx, starty, endx, endy, duration;
    public float xrange = 600;
    public float yrange = 260;
    /// <summary>Added to the destination's x: the diamond sits on its own counter, right of the coins'.</summary>
    public float counterOffsetX;
    /// <summary>A diamond rather than a coin: it sounds like one.</summary>
    public bool diamond;

    public override void Start()
    {
        // The canvas it flies over is wider than the design width on a landscape window: aim at its real top-left counter.
        if (View.Parent is { Width: > 0 } canvas) canvasWidth = canvas.Width;
        startx = GameRandom.Range(0f, xrange) - xrange * 0.5f;
        starty = GameRandom.Range(0f, yrange) + 130 - yrange * 0.5f;
        endx = 200 - canvasWidth * 0.5f + counterOffsetX;
        endy = canvasWidth / ((float)Screen.width / Screen.height) * 0.5f - 50;
        duration = GameRandom.Range(0.2f, 0.3f);
        // Every coin reports; the cue's shortest gap makes a burst one sound.
        GameEvents.Raise(diamond ? GameEvent.DiamondsFly : GameEvent.CoinsFly);
        View.TweenMove(startx, starty, duration).SetEase(Ease.OutSine)
            .Then(() => View.TweenMove(endx, endy, 0.5f).SetEase(Ease.InSine)).OnComplete(Landed);
    }

    void Landed()
    {
        GameEvents.Raise(diamond ? GameEvent.DiamondsLand : GameEvent.CoinsLand);
        View.Destroy();
    }
}
