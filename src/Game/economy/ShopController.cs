using System.Text.Json.Nodes;
using Yumlira.Engine;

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

    /// <summary>The section of the items paid in diamonds (they sell coins); without one they join the rest.</summary>
    public View? coinsContainer;
    public List<ShopItem> coinItems = new();
    /// <summary>The page's banner, titled after the currency the player came for.</summary>
    public LocalizedText? bannerTitle, bannerText;
    public View? diamondsSection, coinsSection;
    public ScrollView? column;

    /// <summary>
    /// Replaces every line with the items of the array, in order: the ones paid in coins (they sell
    /// diamonds) in the diamonds section, the ones paid in diamonds (they sell coins) in the coins section.
    /// </summary>
    public override void DisplayItems(JsonNode? shopItemsJson)
    {
        if (coinsContainer == null)
        {
            base.DisplayItems(shopItemsJson);
            return;
        }
        var forDiamonds = new JsonArray();
        var forCoins = new JsonArray();
        if (shopItemsJson is JsonArray all)
            foreach (var item in all)
                (Reply.Is(Reply.Get(item, "type"), "diamonds") ? forCoins : forDiamonds).Add(item?.DeepClone());
        // Lines of the other section were among the held ones: the refill clears both.
        foreach (var line in shopItems) if (line?.View != null && !line.View.IsDestroyed) line.View.Destroy();
        shopItems.Clear();
        var diamondItems = new List<ShopItem>();
        Fill(shopContainer, diamondItems, shopItemsJson is JsonArray ? forDiamonds : shopItemsJson);
        Fill(coinsContainer, coinItems, forCoins);
        // Every line of the shop, in the catalogue's order.
        var order = new List<string>();
        if (shopItemsJson is JsonArray listed) foreach (var item in listed) order.Add(Reply.Text(Reply.Get(item, "name")));
        shopItems.AddRange(diamondItems.Concat(coinItems).OrderBy(l => order.IndexOf(l.codeName)));
        // The coins section's title and tiles come and go together.
        coinsSection?.SetActive(coinItems.Count > 0);
        coinsContainer.SetActive(coinItems.Count > 0);
    }

    /// <summary>Opens the shop page on the section that sells <paramref name="currency"/> ("coins" or "diamonds"), titled for it.</summary>
    public static void OpenFor(string currency)
    {
        TabGroup.GoToShopPage();
        var shop = current;
        if (shop == null) return;
        bool coins = currency == "coins" && shop.coinsSection != null && shop.coinsSection.ActiveSelf;
        shop.bannerTitle?.Set("ui", coins ? "coin_banner_title" : "shop_banner_title");
        shop.bannerText?.Set("ui", coins ? "coin_banner_text" : "shop_banner_text");
        shop.StartTask(ct => shop.ScrollToSection(coins ? shop.coinsSection : null, ct));
    }

    async Task ScrollToSection(View? section, CancellationToken ct)
    {
        await Tasks.NextFrame(ct);
        if (column?.Content == null) return;
        column.ScrollToTop();
        if (section == null) return;
        Host?.FlushLayout();
        // The section's title comes up under the page's top edge.
        float by = (column.View.WorldRect().Top - section.WorldRect().Top) / MathF.Max(1e-3f, column.View.WorldTransform().Scale.Y);
        column.ScrollBy(new System.Numerics.Vector2(0, by));
    }
}
