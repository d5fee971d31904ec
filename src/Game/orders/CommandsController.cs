using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The customer orders page. The start-up reply calls into it; the page comes with the orders screen.</summary>
public class CommandsController : Behaviour
{
    public static CommandsController current;
    public override void Awake() => current = this;

    /// <summary>Redraws the orders from the orders catalogue.</summary>
    public void DisplayCommands() { }
}
