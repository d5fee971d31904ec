using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>One item of a shop list: picture, name, price and its buy button.</summary>
public class ShopItem : Behaviour
{
    public string codeName = "";
    public int price;
    public string priceType = "";
    public LocalizedText itemName = null!;
    public Text priceTxt = null!;
    public Image itemImage = null!;
    public List<Picture?> availableImages = new();
    public Dictionary<string, int> correspondance = new();
    /// <summary>The buy button's face, coloured after the currency.</summary>
    public Image priceButton = null!;
    /// <summary>Copies of the picture fanned behind it, so a big pack looks like a pile.</summary>
    public List<Image> pile = new();
    /// <summary>How many of the pile's copies each picture shows, by picture index.</summary>
    public List<int> pileByPicture = new();

    public override void Awake()
    {
        SceneWiring.Require(this, (nameof(itemName), itemName), (nameof(priceTxt), priceTxt),
            (nameof(itemImage), itemImage), (nameof(priceButton), priceButton));
        correspondance["10_diamonds"] = 0;
        correspondance["50_diamonds"] = 1;
        correspondance["1_recipe"] = 2;
        correspondance["3_recipes"] = 3;
        correspondance["400_coins"] = 4;
        correspondance["2000_coins"] = 5;
    }

    /// <summary>
    /// Shows the item's picture and name. An item the game has no picture for keeps the line's
    /// own picture (a gift box), so a new item from the server still looks like something to buy.
    /// </summary>
    public void SetName(string _codeName)
    {
        codeName = _codeName ?? "";
        int copies = 0;
        if (correspondance.TryGetValue(codeName, out var index) && index < availableImages.Count)
        {
            itemImage.Sprite = availableImages[index];
            copies = index < pileByPicture.Count ? pileByPicture[index] : 0;
        }
        for (int i = 0; i < pile.Count; i++)
        {
            pile[i].Sprite = itemImage.Sprite;
            pile[i].View.SetActive(i < copies);
        }
        itemName.Set("shop", codeName);
    }

    public void SetPrice(int _price, string _priceType)
    {
        price = _price;
        priceType = _priceType ?? "";
        string sprite = priceType switch { "diamonds" => "diamond", "energy" => "energy", _ => "coin" };
        priceTxt.Content = price.ToString(CultureInfo.InvariantCulture) + " <sprite=\"" + sprite + "\" name=\"" + sprite + "\">";
        priceButton.Color = priceType switch { "diamonds" => Theme.Blue, "energy" => Theme.Orange, _ => Theme.Green };
    }

    /// <summary>
    /// Buys the item when the balance covers it; the server takes the price and its reply brings the
    /// new balances. While a purchase is on its way (the loading indicator is up) further taps are
    /// ignored, so a double tap buys once.
    /// </summary>
    public void Purchase()
    {
        var app = AppController.current;
        if (app != null && app.loadSpinner.ActiveSelf) return;
        bool affordable = priceType switch
        {
            "diamonds" => AppData.playerDiamonds >= price,
            "coins" => AppData.playerCoins >= price,
            _ => false,
        };
        if (!affordable)
        {
            app?.LocalizedErrorMessage(priceType == "diamonds" ? "notEnoughDiamonds" : "notEnoughCoins", false);
            return;
        }
        app?.ShowLoading(true);
        RemoteProvider.current?.BuyItem(codeName);
    }
}
