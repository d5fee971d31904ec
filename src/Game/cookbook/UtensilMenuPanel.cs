using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The offer of the utensil that opens the next menu: its picture, its name and its coin price.</summary>
public class UtensilMenuPanel : Behaviour
{
    public const string CoinSprite = "<sprite=\"coin\" name=\"coin\"> ";

    public ReflectedImage image = null!;
    public Text utensilName = null!, utensilNameBorder = null!;
    public Text utensilPrice = null!, utensilPriceBorder = null!;
    public int utensilId;
    public int utensilPriceInt;
    public string utensilNameStr = "";
    public string utensilImgStr = "";

    /// <summary>Fills the offer from the utensils catalogue; an unknown id leaves it as it was.</summary>
    public void SetPanel(int _utensilId)
    {
        foreach (var (_, u) in Reply.Members(AppData.utensils))
        {
            if (Reply.Int(Reply.Get(u, "id")) != _utensilId) continue;
            utensilId = _utensilId;
            image?.SetImage("utensil", Reply.Int(Reply.Get(u, "id")), Reply.Text(Reply.Get(u, "img")));
            utensilNameStr = Reply.Text(Reply.Get(u, "name"));
            utensilPriceInt = Reply.Int(Reply.Get(u, "price"));
            utensilImgStr = Reply.Text(Reply.Get(u, "img"));
            SetText(utensilName, utensilNameStr);
            SetText(utensilNameBorder, utensilNameStr);
            var price = CoinSprite + Reply.Text(Reply.Get(u, "price"));
            SetText(utensilPrice, price);
            SetText(utensilPriceBorder, price);
        }
    }

    static void SetText(Text t, string s)
    {
        if (t != null) t.Content = s;
    }

    /// <summary>The buy button: only asks the server when the coins are there.</summary>
    public void BuyUtensil()
    {
        if (AppData.playerCoins < utensilPriceInt)
        {
            AppController.current?.LocalizedErrorMessage("notEnoughCoins", false);
            return;
        }
        AppController.current?.ShowLoading(true);
        RemoteProvider.current?.BuyUtensil(utensilId);
    }
}
