/*
 * Fills the two shops from hand-made JSON and follows a purchase from the tap on a tile to the
 * balances its reply brings. OnShopPage builds the scene, fills the first shop and opens its page;
 * tests then set the player's balances, script the web replies and tap a tile's buy button.
 * Balances live in the static AppData, so a test sets them after the scene is built and before the
 * tap. With Web.Hold on, a request is recorded but its reply waits for ReleaseAll, which lets a
 * test look at the moment in between.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Economy;

/// <summary>Both shops: filling the tiles, the balance checks before a purchase, and the purchase's reply.</summary>
public class ShopTests
{
    const string Items = "main/pages/shop/body/content/scroll/column/items";
    const string CoinItems = "main/pages/shop/body/content/scroll/column/coinItems";
    const string Diamond = "<sprite=\"diamond\" name=\"diamond\">", Coin = "<sprite=\"coin\" name=\"coin\">", Energy = "<sprite=\"energy\" name=\"energy\">";

    /// <summary>
    /// Builds the array DisplayItems reads: name is the item's code, type the currency it is paid
    /// in, and value the price.
    /// </summary>
    static JsonNode Shop(params (string name, string type, int value)[] items) =>
        new JsonArray(items.Select(i => (JsonNode)new JsonObject { ["name"] = i.name, ["type"] = i.type, ["value"] = i.value }).ToArray());

    /// <summary>
    /// The shop is filled before its page opens, and the 0.4 second step lets the page change play
    /// out so that taps land on the tiles.
    /// </summary>
    static SceneFixture OnShopPage(params (string name, string type, int value)[] items)
    {
        var f = new SceneFixture();
        ShopController.current.DisplayItems(Shop(items));
        TabGroup.GoToShopPage();
        f.Host.Step(0.4f);
        return f;
    }

    /// <summary>
    /// The currency tag follows the type, and a type the shop does not know, such as "stars", is
    /// shown as coins.
    /// </summary>
    [Theory]
    [InlineData("diamonds", 20, "20 " + Diamond)]
    [InlineData("coins", 1200, "1200 " + Coin)]
    [InlineData("energy", 3, "3 " + Energy)]
    [InlineData("stars", 7, "7 " + Coin)]
    public void A_tile_shows_its_price_in_its_currency(string type, int price, string shown)
    {
        var f = OnShopPage(("10_diamonds", type, price));
        var tile = ShopController.current.shopItems.Single();
        Assert.Equal(shown, tile.priceTxt.Content);
        Assert.Equal("10 Diamonds", tile.itemName.View.Get<Text>()!.Content);
        Assert.Same(tile.availableImages[0], tile.itemImage.Sprite);
    }

    /// <summary>
    /// A pile is two extra copies of the tile's own picture. The smallest diamond pack and an
    /// unknown item get none, while 50 diamonds and 3 recipes get two. The item under test comes
    /// second, after a plain pack, hence index 1.
    /// </summary>
    [Theory]
    [InlineData("10_diamonds", 0)]
    [InlineData("50_diamonds", 2)]
    [InlineData("3_recipes", 2)]
    [InlineData("mystery_box", 0)]
    public void The_big_packs_show_a_pile_of_their_picture(string item, int copies)
    {
        var f = OnShopPage(("10_diamonds", "coins", 1), (item, "coins", 1));
        var tile = ShopController.current.shopItems[1];
        var shown = tile.pile.Where(p => p.View.ActiveSelf).ToList();
        Assert.Equal(copies, shown.Count);
        Assert.All(shown, p => Assert.Same(tile.itemImage.Sprite, p.Sprite));
    }

    /// <summary>
    /// A balance equal to the price is enough: 1200 coins buy a 1200 coin item and 1199 do not.
    /// Only the currency of the price counts, so 5000 coins do not help with 19 diamonds against a
    /// price of 20. An energy price is refused with the coins message even at 9999 of both
    /// balances.
    /// </summary>
    [Theory]
    [InlineData("diamonds", 20, 0, 20, null)]
    [InlineData("diamonds", 20, 5000, 19, "notEnoughDiamonds")]
    [InlineData("coins", 1200, 1200, 0, null)]
    [InlineData("coins", 1200, 1199, 999, "notEnoughCoins")]
    [InlineData("energy", 1, 9999, 9999, "notEnoughCoins")]
    public void A_purchase_is_sent_only_when_the_balance_covers_it(string type, int price, int coins, int diamonds, string? refusal)
    {
        var f = OnShopPage(("50_diamonds", type, price));
        AppData.playerCoins = coins;
        AppData.playerDiamonds = diamonds;
        // Holding the reply keeps the purchase in flight, so the loading indicator and the
        // untouched balances can be checked before an answer changes them.
        f.Web.Hold = true;

        var item = ShopController.current.shopItems.Single();
        f.Host.Tap(item.View.Path + "/buy");

        var sent = f.Web.To("/buyItem").ToList();
        if (refusal == null)
        {
            var request = Assert.Single(sent);
            Assert.Equal(new[] { "deviceId", "key", "vh" }, request.FieldNames);
            Assert.Equal("50_diamonds", request.Field("key"));
            Assert.True(f.Host.IsVisible("main/loadSpinner"));
        }
        else
        {
            Assert.Empty(sent);
            Assert.Equal(refusal, AppController.current.theErrorMessage?.localizedMessage.Entry);
        }
        Assert.Equal(coins, AppData.playerCoins);       // the server takes the price, not the client
        Assert.Equal(diamonds, AppData.playerDiamonds);
    }

    /// <summary>
    /// While a purchase awaits its reply, a second tap sends nothing. The balances are then copied
    /// from the reply, 900 coins and 20 diamonds, and the reply also frees the button for another
    /// purchase.
    /// </summary>
    [Fact]
    public void A_double_tap_buys_once_and_the_reply_brings_the_balances()
    {
        var f = OnShopPage(("10_diamonds", "coins", 100));
        AppData.playerCoins = 1000;
        f.Web.Hold = true;
        f.Web.On("/buyItem", """{"result":"ok","player":{"coins":900,"diamonds":20}}""");
        var buy = ShopController.current.shopItems.Single().View.Path + "/buy";

        f.Host.Tap(buy);
        f.Host.Tap(buy);
        Assert.Single(f.Web.To("/buyItem"));

        f.Web.ReleaseAll();
        f.Host.Step(0.1f);
        Assert.False(f.Host.IsVisible("main/loadSpinner"));
        Assert.Equal("900", f.Host.TextOf("main/hub/coins/value"));
        Assert.Equal("20", f.Host.TextOf("main/hub/diamonds/value"));

        f.Host.Tap(buy);                                // a later tap is a new purchase
        Assert.Equal(2, f.Web.To("/buyItem").Count());
    }

    [Fact]
    public void A_lost_connection_during_a_purchase_hides_the_loading_indicator_behind_the_reconnect_panel()
    {
        var f = OnShopPage(("1_recipe", "diamonds", 15));
        // Exactly the price, so the purchase passes the balance check and does reach the failing
        // connection.
        AppData.playerDiamonds = 15;
        f.Web.On("/buyItem", _ => ScriptedWeb.NetworkDown());

        f.Host.Tap(ShopController.current.shopItems.Single().View.Path + "/buy");
        f.Host.Step(0.1f);

        Assert.False(f.Host.IsVisible("main/loadSpinner"));
        Assert.True(f.Host.IsVisible("main/connectionLost"));
    }

    [Fact]
    public void Refilling_a_shop_leaves_only_the_new_tiles()
    {
        // The section follows the currency paid: the two packs priced in coins go to items, and
        // the recipe priced in diamonds goes to coinItems.
        var f = OnShopPage(("10_diamonds", "coins", 1200), ("50_diamonds", "coins", 5000), ("1_recipe", "diamonds", 15));
        Assert.Equal(2, f.Host.Find(Items).Children.Count);
        Assert.Single(f.Host.Find(CoinItems).Children);

        ShopController.current.DisplayItems(Shop(("3_recipes", "coins", 40)));
        // The old tiles are counted out only after a step has run.
        f.Host.Step();

        var tile = Assert.Single(f.Host.Find(Items).Children);
        Assert.Empty(f.Host.Find(CoinItems).Children);
        Assert.False(f.Host.IsVisible(CoinItems), "no coins for sale: no coins section");
        Assert.Equal("3_recipes", tile.Name);
        Assert.Same(tile.Get<ShopItem>(), Assert.Single(ShopController.current.shopItems));
    }

    /// <summary>
    /// Anything but an array clears the shop, including the tile drawn just before. An array gives
    /// one tile per element, even for an empty object, a number or null, and those tiles must
    /// refuse to be bought.
    /// </summary>
    [Theory]
    [InlineData("{\"10_diamonds\":1}", 0)]
    [InlineData("\"soon\"", 0)]
    [InlineData("[{}, 7, null]", 3)]
    public void A_shop_that_is_not_a_list_of_items_shows_no_tiles_and_odd_items_cannot_be_bought(string shop, int tiles)
    {
        var f = OnShopPage(("10_diamonds", "coins", 1200));
        // With 1000 of each currency, an empty purse cannot be the reason why nothing is sent.
        AppData.playerCoins = AppData.playerDiamonds = 1000;
        ShopController.current.DisplayItems(JsonNode.Parse(shop));
        f.Host.Step();

        Assert.Equal(tiles, f.Host.Find(Items).Children.Count);
        // Purchase is called directly, so the refusal has to come from the tile itself and not
        // from a button that cannot be tapped.
        foreach (var tile in ShopController.current.shopItems) tile.Purchase();
        Assert.Empty(f.Web.To("/buyItem"));
    }

    /// <summary>
    /// The two shops keep separate lists: filling the second leaves the first one's shopItems
    /// empty. A recipe takes picture 2 of the tile's available images, and an unknown name must
    /// still end up with some picture.
    /// </summary>
    [Fact]
    public void The_second_shop_fills_the_upgrades_page_shop_section_and_an_unknown_item_keeps_a_picture()
    {
        var f = new SceneFixture();
        Shop2Controller.current.DisplayItems(Shop(("1_recipe", "diamonds", 15), ("mystery_box", "coins", 10)));
        f.Host.Step();

        var tiles = Shop2Controller.current.shopItems;
        Assert.Equal(2, tiles.Count);
        Assert.Same(f.Host.Find("main/pages/upgrades/body/content/scroll/sections/shopSection/shop2"), tiles[0].View.Parent);
        Assert.Same(tiles[0].availableImages[2], tiles[0].itemImage.Sprite);
        Assert.NotNull(tiles[1].itemImage.Sprite);
        Assert.Empty(ShopController.current.shopItems);
    }

    /// <summary>
    /// The list title is null for a single card, which needs no list, and otherwise carries the
    /// number of cards won. With four cards it says 4, though the item bought is named 3_recipes.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(3, "3 Fiches Recettes")]
    [InlineData(4, "4 Fiches Recettes")]
    public void Recipe_cards_won_in_the_shop_show_one_in_the_reward_display_and_more_in_the_list(int cards, string? listTitle)
    {
        var recipes = new JsonArray(Enumerable.Range(1, cards).Select(i => (JsonNode)new JsonObject { ["id"] = i, ["nb"] = 1 }).ToArray());
        Assert.Equal(listTitle, RecipePacks.PopupTitle(recipes));

        var f = OnShopPage(("3_recipes", "diamonds", 40));
        AppData.playerDiamonds = 40;
        // A JsonNode can have only one parent, so the reply gets a clone and the recipes array
        // stays free. The result here is "recipes" and not "ok", yet the player's balances must
        // still be applied and the loading indicator hidden.
        f.Web.On("/buyItem", new JsonObject { ["result"] = "recipes", ["recipes"] = recipes.DeepClone(), ["player"] = new JsonObject { ["diamonds"] = 0 } }.ToJsonString());
        f.Host.Tap(ShopController.current.shopItems.Single().View.Path + "/buy");
        f.Host.Step(0.1f);
        Assert.Equal(0, AppData.playerDiamonds);
        Assert.False(f.Host.IsVisible("main/loadSpinner"));
    }

    [Theory]
    // the counter whose "+" is tapped → the banner's title, and the tile at the top of what shows
    [InlineData("coins", "coin_banner_title", "400_coins")]
    [InlineData("diamonds", "shop_banner_title", "10_diamonds")]
    public void A_hub_plus_opens_the_shop_on_the_section_selling_its_currency_titled_for_it(string counter, string title, string firstTile)
    {
        var f = new SceneFixture();
        ShopController.current.DisplayItems(Shop(("10_diamonds", "coins", 1200), ("50_diamonds", "coins", 5000), ("400_coins", "diamonds", 5), ("2000_coins", "diamonds", 20)));
        f.Host.Tap("main/hub/" + counter + "/shop");
        f.Host.Step(0.5f);
        // Rectangles are read just below, so pending layout has to be settled first.
        f.Host.FlushLayout();

        Assert.Equal(PageTable.Shop, AppData.currentTab);
        Assert.Equal(title, ShopController.current.bannerTitle!.Entry);
        var shown = f.Host.Find("main/pages/shop/body/content/scroll").WorldRect();
        var tile = ShopController.current.shopItems.Single(i => i.codeName == firstTile).View.WorldRect();
        // A tile cut by its viewport would shrink when intersected with it, so equality means the
        // whole tile is in sight.
        Assert.True(tile == tile.Intersect(shown), firstTile + " " + tile + " is not in sight in " + shown);
        // shopItems keeps the order of the catalogue across both sections, while each section's
        // children hold only its own tiles.
        Assert.Equal(new[] { "10_diamonds", "50_diamonds", "400_coins", "2000_coins" }, ShopController.current.shopItems.Select(i => i.codeName));
        Assert.Equal(new[] { "400_coins", "2000_coins" }, f.Host.Find(CoinItems).Children.Select(c => c.Name));
    }
}
