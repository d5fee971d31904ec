using System.Text.Json.Serialization;

namespace Yumlira.Server.Players;

/// <summary>
/// Everything the server keeps about one player, stored as one JSON document per player.
/// Times are Unix seconds of server time.
/// </summary>
public sealed partial class PlayerState
{
    public string FbId { get; set; } = "";
    /// <summary>The linked account's display name, as the identity service had it at the link ("first_name").</summary>
    public string FbName { get; set; } = "";
    /// <summary>"fr" or "en", from the locale of the last start-up call; names in replies follow it.</summary>
    public string Language { get; set; } = "en";
    public int Coins { get; set; }
    public int Diamonds { get; set; }
    public int PuzzlePieces { get; set; }

    public int Energy { get; set; }
    /// <summary>Start of the energy point being earned; moves forward 600 s per point gained.</summary>
    public long EnergySince { get; set; }

    public int CookingSlots { get; set; }
    public int LastMenu { get; set; } = 1;
    public bool NextMenuLocked { get; set; }
    public int LastBoughtUtensil { get; set; }
    /// <summary>Dishes sold since the last reached menu was reached.</summary>
    public int Sales { get; set; }
    public bool VipLinkPublished { get; set; }

    /// <summary>Recipe id → copies held: 1 is the recipe itself, each further unit a dish in stock.</summary>
    public Dictionary<int, int> Recipes { get; set; } = new();
    public Dictionary<int, int> Ingredients { get; set; } = new();
    public Dictionary<int, int> Upgrades { get; set; } = new();

    public List<CookingState> Cookings { get; set; } = new();

    public List<OrderState> Orders { get; set; } = new();
    /// <summary>When the next order arrives; 0 while the order list is full.</summary>
    public long NextOrderAt { get; set; }
    public int NextOrderId { get; set; } = 1;

    public List<ChallengeState> Challenges { get; set; } = new();
    public int NextChallengeId { get; set; } = 1;

    /// <summary>UTC day ("yyyy-MM-dd") of the last daily gift taken.</summary>
    public string DailyGiftDay { get; set; } = "";
    /// <summary>Link bonuses earned from visits to the player's links, not yet opened.</summary>
    public int PendingLinkBonuses { get; set; }
    /// <summary>Ingredient ids friends sent through help requests, not yet collected.</summary>
    public List<int> PendingHelps { get; set; } = new();
    /// <summary>Ingredient gifts from accepted invitations, not yet opened (0 = any ingredient).</summary>
    public List<int> PendingInvitationGifts { get; set; } = new();

    public bool FbLinkEnergyGiven { get; set; }
    public string InviteEnergyDay { get; set; } = "";
    public int InviteEnergyToday { get; set; }
    public bool SharedNatively { get; set; }
    public bool OpenedRateApp { get; set; }

    /// <summary>True until the first start-up reply has greeted the player.</summary>
    public bool IsNew { get; set; } = true;
    public long LastGreetingAt { get; set; }

    /// <summary>UTC day of the invitation gifts counted in <see cref="InvitationGiftsToday"/>.</summary>
    public string InvitationGiftsDay { get; set; } = "";
    /// <summary>Invitation gifts earned today: a daily cap keeps made-up friends from paying without end.</summary>
    public int InvitationGiftsToday { get; set; }

    /// <summary>What this request changed in the player's holdings; not stored with the state but in the ledger.</summary>
    [JsonIgnore]
    public List<WalletChange> WalletChanges { get; } = new();
}

public sealed class CookingState
{
    public string Hash { get; set; } = "";
    public int RecipeId { get; set; }
    public long StartedAt { get; set; }
}

public sealed class OrderState
{
    public int Id { get; set; }
    public int Recipe { get; set; }
    public int Nb { get; set; }
    public int Price { get; set; }
    public int Avatar { get; set; }
}

public sealed class ChallengeState
{
    public int Id { get; set; }
    public string Type { get; set; } = "";
    public int Target { get; set; }
    public string TargetType { get; set; } = "";
    public int Nb { get; set; }
    public int Current { get; set; }
    public int Reward { get; set; }
    public string RewardType { get; set; } = "";
}
