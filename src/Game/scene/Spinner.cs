using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Turns its view while it is shown (the loading indicator).</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = -240;
    public override void Update() => View.LocalRotation += degreesPerSecond * Time.unscaledDeltaTime;
}
