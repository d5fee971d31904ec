/*
 * Steps the game clock of a real main scene and checks how long confetti and flying coins live and
 * where they end up. Positions vary from run to run, so the tests assert ranges for the starts and
 * exact values only for the targets. The times passed to Step add up, and the lifetimes are
 * checked just before and just after they run out.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>Confetti bursts and flying coins on the real main screen.</summary>
public class ConfettiAndCoinTests
{
    /// <summary>
    /// Counts what is still on screen; the controller's objects list also keeps destroyed bursts,
    /// so its length cannot serve.
    /// </summary>
    static int Live(ConfettiController c) => c.View.Children.Count(v => !v.IsDestroyed);

    [Fact]
    public void Each_confetti_call_makes_seven_bursts_and_clears_exactly_its_own_after_two_point_six_seconds()
    {
        var f = new MachineFixture();
        var confetti = ConfettiController.current;
        f.Host.RunOnGameThread(confetti.StartConfettis);
        f.Host.Step(1f);
        Assert.Equal(7, Live(confetti));
        // The second call comes at 1 s. At 2.7 s the first seven have passed their 2.6 s and the
        // later seven are 1.7 s old; at 3.7 s those are gone too.
        f.Host.RunOnGameThread(confetti.StartConfettis);
        f.Host.Step(1f);
        Assert.Equal(14, Live(confetti));

        f.Host.Step(0.7f);   // 2.7 s after the first call
        Assert.Equal(7, Live(confetti));
        // The list is in order of creation, so the first seven entries belong to the first call.
        Assert.All(confetti.objects.Take(7), b => Assert.True(b.View.IsDestroyed));
        Assert.All(confetti.objects.Skip(7), b => Assert.False(b.View.IsDestroyed));
        f.Host.Step(1f);
        Assert.Equal(0, Live(confetti));
        Assert.Equal(14, confetti.objects.Count);
    }

    [Fact]
    public void Confetti_bursts_are_scaled_up_and_scattered_over_the_screen_and_its_upper_edge()
    {
        var f = new MachineFixture();
        var confetti = ConfettiController.current;
        for (int i = 0; i < 5; i++) f.Host.RunOnGameThread(confetti.StartConfettis);
        // Long enough for the bursts to appear and well short of their 2.6 s, so 5 calls of 7 give
        // 35 to measure.
        f.Host.Step(0.8f);
        Assert.Equal(35, confetti.objects.Count);
        Assert.All(confetti.objects, b =>
        {
            Assert.Equal(2f, b.View.LocalScale.X);
            Assert.InRange(b.View.LocalX, -3 * ConfettiController.WorldUnit, 3 * ConfettiController.WorldUnit);
            Assert.InRange(b.View.LocalY, -3 * ConfettiController.WorldUnit, 7 * ConfettiController.WorldUnit);
        });
    }

    [Fact]
    public void A_coin_pops_around_the_middle_then_flies_to_the_coin_counter_and_goes()
    {
        var f = new MachineFixture();
        var m = f.Machine;
        var coin = m.coinPrefab.Instantiate(m.canvasRoot);
        // The coin picks its start, duration and target in its first frame, so they are read only
        // after this step.
        f.Host.Step();
        Assert.InRange(coin.startx, -300f, 300f);
        Assert.InRange(coin.starty, 0f, 260f);
        Assert.InRange(coin.duration, 0.2f, 0.3f);
        Assert.Equal(-440f, coin.endx);
        // The canvas is centred on zero, so this is 50 units in from its top edge, compared to one
        // decimal.
        Assert.Equal(f.Host.CanvasHeight / 2 - 50, coin.endy, 1);

        f.Host.Step(coin.duration);
        // It reached its first stop; the slow start of the long flight has barely moved it on.
        Assert.InRange(Vector2.Distance(new(coin.startx, coin.starty), new(coin.View.LocalX, coin.View.LocalY)), 0f, 30f);
        // The coin is alive 0.45 s after its first stop and gone at 0.55 s, which brackets the
        // length of the second flight.
        f.Host.Step(0.45f);
        Assert.False(coin.View.IsDestroyed);
        f.Host.Step(0.1f);
        Assert.True(coin.View.IsDestroyed);

        var diamond = m.diamondPrefab.Instantiate(m.canvasRoot);
        f.Host.Step();
        Assert.Equal(-440f + FlyingCoinTemplate.DiamondCounterOffset, diamond.endx);
    }

    [Theory]
    [InlineData(720, 1080, "coins")]
    [InlineData(1200, 700, "coins")]
    [InlineData(1200, 700, "diamonds")]
    [InlineData(1600, 900, "diamonds")]
    public void Coins_and_diamonds_land_on_their_hub_counter_whatever_the_window_shape(int width, int height, string counter)
    {
        var f = new MachineFixture();
        f.Host.SetScreen(width, height);
        // The layout must follow the new window size before the coin works out its target.
        f.Host.Step();
        var m = f.Machine;
        var coin = (counter == "coins" ? m.coinPrefab : m.diamondPrefab).Instantiate(m.canvasRoot);
        f.Host.Step();

        var target = f.Host.Find("main/hub/" + counter).WorldRect();
        var landing = m.canvasRoot.WorldRect();
        // The target is an offset from the middle of the canvas root, so that centre is added to
        // compare it with the counter's world rectangle.
        float x = landing.X + landing.Width / 2 + coin.endx, y = landing.Y + landing.Height / 2 + coin.endy;
        Assert.True(target.Contains(x, y), $"the {counter} land at ({x}, {y}), the counter is {target}");
    }
}
