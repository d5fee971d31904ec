using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One flying coin or diamond that rises from the middle of the screen and flies to the hub's
/// counter, then removes itself. Its flight comes with the slot machine screen.
/// </summary>
public class Coin : Behaviour
{
    public float canvasWidth = 1280;
    public float startx, starty, endx, endy, duration;
    public float xrange = 600;
    public float yrange = 260;
}
