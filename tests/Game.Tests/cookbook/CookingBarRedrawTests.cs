using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game.Tests.Cookbook;

/// <summary>A cooking's bar touches the screen when the pixel it reaches moves, not every frame.</summary>
public class CookingBarRedrawTests
{
    [Fact]
    public void A_filling_bar_wakes_the_window_once_per_pixel_it_gains_and_still_keeps_up_with_the_clock()
    {
        // Recipe 4 on menu 2: 600 s, 450 of them cooked; the bar starts three quarters full.
        var g = new CookbookGame(s =>
        {
            s["player"]!["lastmenu"] = 2;
            s["cookings"] = new JsonArray(new JsonObject { ["recipeId"] = 4, ["elapsed"] = 450, ["hash"] = "srv-1" });
        }).Launch();
        var bar = g.Card(0).currentCookings.Single();
        g.Host.Step(1);
        g.Host.TakeRedraw();
        float startFill = bar.progressBarFill.FillAmount;
        var r = bar.progressBarFill.View.WorldRect();
        float pixelsLong = r.Width * g.Host.CanvasScale;
        Assert.True(pixelsLong > 100, "the bar is " + pixelsLong + " pixels long");

        const float Seconds = 30;
        int frames = (int)(Seconds / Engine.Testing.HeadlessHost.FrameSeconds), touched = 0, moves = 0;
        float last = startFill;
        for (int i = 0; i < frames; i++)
        {
            g.Host.Step();
            if (g.Host.TakeRedraw()) touched++;
            float now = bar.progressBarFill.FillAmount;
            if (now == last) continue;
            moves++;
            // Each change is a new pixel on the screen, never a sub-pixel step.
            Assert.NotEqual((int)MathF.Round(last * pixelsLong), (int)MathF.Round(now * pixelsLong));
            last = now;
        }

        float gained = pixelsLong * Seconds / 600;
        // The bar's own pixels plus its countdown text once a second, and nothing else of it.
        Assert.InRange(moves, gained - 1, gained + 1);
        Assert.InRange(touched, moves, moves + Seconds + 2);
        Assert.True(touched < frames / 10, touched + " of " + frames + " frames touched");
        // It keeps up: within a pixel of where the clock says it is.
        Assert.InRange(last * pixelsLong, (startFill + Seconds / 600) * pixelsLong - 1, (startFill + Seconds / 600) * pixelsLong + 1);
    }
}
