/*
 * Builds the confetti layer and the template of one burst. Build gives the controller both, with
 * the layer it sits on as the container for the bursts.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The confetti layer over the screen and one burst of paper bits in the game's bright colours.</summary>
public static class ConfettiTemplate
{
    static readonly Rgba[] Colours = { Theme.Tomato, Theme.Gold, Theme.Green, Theme.Blue, Theme.Plum, Theme.Orange, Rgba.White };
    const int Pieces = 22;

    public static ConfettiController Build(View main)
    {
        var layer = Ui.Fill(main, "confetti");
        return layer.Add(new ConfettiController { confettisPrefab = Burst(), confettisContainer = layer });
    }

    /// <summary>
    /// The pieces are all stacked at the burst's centre and listed in burst.pieces, through which
    /// the ConfettiBurst reaches them.
    /// </summary>
    public static Template<ConfettiBurst> Burst() => new(holder =>
    {
        var root = Ui.Box(holder, "burst", 0, 0, 10, 10);
        var burst = new ConfettiBurst();
        for (int i = 0; i < Pieces; i++)
        {
            var piece = Ui.Box(root, "piece" + i, 0, 0, GameRandom.Range(10f, 16f), GameRandom.Range(18f, 28f));
            // Colours repeat in turn: 22 pieces over seven colours give the first one four pieces
            // (0, 7, 14, 21) and the others three.
            piece.Add(new Image { Color = Colours[i % Colours.Length], RaycastTarget = false });
            burst.pieces.Add(piece);
        }
        return root.Add(burst);
    });
}
