using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// One ingredient of a recipe: its picture, its name with the quantity one cooking needs, the
/// held / needed counter and a tick once enough is held. Tapping it asks the market; the help
/// button asks friends for it.
/// </summary>
public class CookbookIngredient : Behaviour
{
    public int id;
    public int myNb;
    public int requiredNb;
    public ReflectedImage image = null!;
    public Text ingredientName = null!;
    public Text nbText = null!, nbTextFg = null!;
    public View tickImage = null!;
    public View failImage = null!;
    /// <summary>Optional: the ask-a-friend button, offered only while the ingredient is short.</summary>
    public View helpButton = null!;
    public Rgba enoughColor = new(92, 184, 92), shortColor = new(232, 81, 61);

    public void SetId(int _id) => id = _id;

    public void SetName(string str)
    {
        if (ingredientName != null) ingredientName.Content = str;
    }

    public void SetNb(int userNb, int required)
    {
        // A page rebuilt with the same counts leaves the line as it is, unless an account was
        // linked or let go since: the ask-a-friend button follows that.
        if (drawn && userNb == myNb && required == requiredNb && drawnLinked == Linked) return;
        myNb = userNb;
        requiredNb = required;
        Redraw();
    }

    public void UpdateMyNb(int userNb)
    {
        myNb = userNb;
        Redraw();
    }

    bool drawn, drawnLinked;
    static bool Linked => AppData.playerFbId != "";
    System.Text.Json.Nodes.JsonNode? namesFrom;

    void Redraw()
    {
        drawn = true;
        drawnLinked = Linked;
        var text = Collection.Key(myNb) + " / " + Collection.Key(requiredNb);
        if (nbText != null) nbText.Content = text;
        bool enough = myNb >= requiredNb;
        if (nbTextFg != null)
        {
            nbTextFg.Content = text;
            nbTextFg.Color = enough ? enoughColor : shortColor;
        }
        tickImage?.SetActive(enough);
        helpButton?.SetActive(!enough && drawnLinked);
    }

    /// <summary>Fills the line for one element of a recipe's ingredients ("id" and "nb").</summary>
    public void Fill(System.Text.Json.Nodes.JsonNode? element) =>
        Fill(new Collection.Need(Reply.Int(Reply.Get(element, "id")), Reply.Int(Reply.Get(element, "nb"))));

    public void Fill(Collection.Need need)
    {
        int ingredientId = need.Id;
        var held = Collection.Ingredient(ingredientId);
        int needed = need.Nb;
        image?.SetImage("ingredient", ingredientId, Collection.Picture(held));
        // Same ingredient, same need, same names from the server (a reload may bring another language): the name stays.
        if (ingredientId != id || needed != requiredNb || ingredientName?.Content.Length == 0 || !ReferenceEquals(namesFrom, AppData.texts))
        {
            SetName(Collection.Name("ingredients", ingredientId) + " x" + Collection.Key(needed));
            namesFrom = AppData.texts;
        }
        SetId(ingredientId);
        SetNb(Reply.Int(Reply.Get(held, "nb")), needed);
    }

    public void OpenMarket() => RemoteProvider.current?.IngredientMarket(id);

    /// <summary>Publishes a help request for this ingredient when it is missing, after a login when no account is linked.</summary>
    public void FbPublishHelp()
    {
        if (myNb >= requiredNb)
        {
            DebugLog.Log("On a déjà cet ingrédient!");
            return;
        }
        LinkSharing.WhenPossible(true, PublishHelp);
    }

    void PublishHelp()
    {
        DebugLog.Log("FbPublishHelp");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var provider = RemoteProvider.current;
        var link = ShareLinks.HelpIngredient(provider?.fbAppUrl ?? "", AppData.playerFbId, id, now, provider?.linksPassPhrase ?? "");
        var app = AppController.current;
        app?.ShowLoading(true);
        int ingredientId = id;
        void Reported()
        {
            AppController.current?.ShowLoading(false);
            RemoteProvider.current?.FbPublishedLink("ingredient", ingredientId);
        }
        var social = Services.Social;
        if (social == null) { Reported(); return; }
        social.ShareLink(link, "", "", "", _ => Reported());
    }
}
