using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>Turns its view clockwise on screen, by <see cref="degreesPerSecond"/> of game time.</summary>
public class RotateAround : Behaviour
{
    public float rotationDuration = 10;
    public float degreesPerSecond = 20;
    public bool backward;

    public override void Update() => View.LocalRotation -= degreesPerSecond * Time.deltaTime;
}
