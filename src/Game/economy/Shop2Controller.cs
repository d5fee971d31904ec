namespace Yumlira.Game;

/// <summary>The second shop, in the shop section of the upgrades page.</summary>
public class Shop2Controller : ShopList
{
    public static Shop2Controller current { get => GameState.Current.shop2Controller; set => GameState.Current.shop2Controller = value; }

    public override void Awake()
    {
        current = this;
        base.Awake();
    }
}
