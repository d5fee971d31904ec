namespace Yumlira.Game;

/// <summary>The first shop, on the shop page: items bought with coins or diamonds.</summary>
public class ShopController : ShopList
{
    public static ShopController current { get => GameState.Current.shopController; set => GameState.Current.shopController = value; }

    public override void Awake()
    {
        current = this;
        base.Awake();
    }
}
