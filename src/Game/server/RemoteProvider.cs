using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The client's only link to the game server: one operation per endpoint, each starting its own task.</summary>
public partial class RemoteProvider : Behaviour
{
    public static RemoteProvider current;

    public override void Awake() => current = this;

    public void Init() { current = this; }
    public void FirstCall() { }
    public void ServerDebug(string str) { }
    public void FbConnected(string fbId) { }
    public void CookbookCall() { }
    public void CookAction(int cookingId, int recipeId) { }
    public void CompletedCookAction(int cookingId, int recipeId, string hash) { }
    public void CompleteMenuAction() { }
    public void BuyUtensil(int utensilId) { }
    public void BuyIngredient(int ingrId) { }
    public void IngredientMarket(int ingrId) { }
    public void MachineSlotCall() { }
    public void DailyGift() { }
    public void BonusGift() { }
    public void GetOneGift() { }
    public void HelpsGift() { }
    public void SellRecipeCall(int commandId) { }
    public void CommandsReloadCall() { }
    public void ChallengeReclaim(int challengeId) { }
    public void UpgradesGetData() { }
    public void UpgradeAction(string key) { }
    public void UpgradeActionNew(int key, int toLevel) { }
    public void BuyItem(string key) { }
    public void FbConnectedForEnergy(string fbId) { }
    public void FbInvitesForEnergy(string _json) { }
    public void FbPublishedLink(string type, int objectId) { }
    public void GetNativeShareLink() { }
    public void OpenedRateApp() { }
    public void InvitationsNew(int ingredientId, string str) { }
}
