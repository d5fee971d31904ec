using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

public class CanvasWidthTests
{
    [Theory]
    [InlineData(720, 1080, 1280f)]          // portrait: the reference width is kept
    [InlineData(900, 1000, 1920f * 900 / 1000)] // portrait but squarer than 2:3: the height is kept, the pages keep their room
    [InlineData(1000, 1000, 1920f)]         // square: the canvas matches height
    [InlineData(1920, 1080, 1920f * 1920 / 1080)] // landscape
    public void The_effective_canvas_width_follows_the_screen_shape(int w, int h, float expected)
    {
        var f = new SceneFixture(w, h);
        Assert.Equal(expected, AppData.canvasWidthB, 1);
        Assert.Equal(expected, f.Host.CanvasWidth, 1);
        Assert.Equal(expected, f.Page(1).LocalX, 1);
    }
}
