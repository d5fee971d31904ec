namespace Yumlira.Server.Players;

public sealed partial class PlayerState
{
    /// <summary>
    /// A deep copy for a request that may change it, without this request's wallet changes: far cheaper than decoding
    /// the stored text again. A field added to the state must be copied here too (a test compares copies field by field).
    /// </summary>
    public PlayerState Copy() => new()
    {
        FbId = FbId,
        FbName = FbName,
        Language = Language,
        Coins = Coins,
        Diamonds = Diamonds,
        PuzzlePieces = PuzzlePieces,
        Energy = Energy,
        EnergySince = EnergySince,
        CookingSlots = CookingSlots,
        LastMenu = LastMenu,
        NextMenuLocked = NextMenuLocked,
        LastBoughtUtensil = LastBoughtUtensil,
        Sales = Sales,
        VipLinkPublished = VipLinkPublished,
        Recipes = new Dictionary<int, int>(Recipes),
        Ingredients = new Dictionary<int, int>(Ingredients),
        Upgrades = new Dictionary<int, int>(Upgrades),
        Cookings = Cookings.ConvertAll(c => new CookingState { Hash = c.Hash, RecipeId = c.RecipeId, StartedAt = c.StartedAt }),
        Orders = Orders.ConvertAll(o => new OrderState { Id = o.Id, Recipe = o.Recipe, Nb = o.Nb, Price = o.Price, Avatar = o.Avatar }),
        NextOrderAt = NextOrderAt,
        NextOrderId = NextOrderId,
        Challenges = Challenges.ConvertAll(c => new ChallengeState
        {
            Id = c.Id, Type = c.Type, Target = c.Target, TargetType = c.TargetType, Nb = c.Nb, Current = c.Current, Reward = c.Reward,
            RewardType = c.RewardType,
        }),
        NextChallengeId = NextChallengeId,
        DailyGiftDay = DailyGiftDay,
        PendingLinkBonuses = PendingLinkBonuses,
        PendingHelps = new List<int>(PendingHelps),
        PendingInvitationGifts = new List<int>(PendingInvitationGifts),
        FbLinkEnergyGiven = FbLinkEnergyGiven,
        InviteEnergyDay = InviteEnergyDay,
        InviteEnergyToday = InviteEnergyToday,
        SharedNatively = SharedNatively,
        OpenedRateApp = OpenedRateApp,
        IsNew = IsNew,
        LastGreetingAt = LastGreetingAt,
        InvitationGiftsDay = InvitationGiftsDay,
        InvitationGiftsToday = InvitationGiftsToday,
    };
}
