using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The social-network login. The account link calls into it; login itself comes with the settings page.</summary>
public class AppFacebook : Behaviour
{
    public static AppFacebook current;
    public override void Awake() => current = this;

    /// <summary>Asks the social network for the profile name and stores the user id and name.</summary>
    public void GetFbName() { }
}
