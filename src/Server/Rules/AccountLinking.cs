using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Social;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Rules;

public enum LinkOutcome { Linked, NotSignedIn, HandedOver, TooManyDevices }

public sealed record LinkResult(LinkOutcome Outcome, string NewId = "");

/// <summary>
/// Linking a social account to the player. Only a device that signed in to the account may link it: the id
/// itself is public (every share link carries it). When the account already belongs to another player, this
/// device is given a fresh identity of that player ("newId"), so the other device's own identity is never revealed;
/// asking again from the same signed-in device gives the same identity, and a player holding its most devices
/// takes no more until its owner revokes one.
/// </summary>
public static class AccountLinking
{
    public static async Task<LinkResult> LinkAsync(UnitOfWork unit, TrackedPlayer player, RuleContext ctx, ISignIns signIns, string fbId)
    {
        var name = await signIns.SignedInNameAsync(player.DeviceId, fbId, unit.Cancellation);
        if (name == null) return new(LinkOutcome.NotSignedIn);
        if (player.State.FbId == fbId)
        {
            player.State.FbName = name;
            return new(LinkOutcome.Linked);
        }
        var owner = await unit.ByFbIdAsync(fbId);
        if (owner != null && owner.Id != player.Id)
        {
            if (await signIns.HandedOverToAsync(owner.Id, player.DeviceId, unit.Cancellation) is { } given)
                return new(LinkOutcome.HandedOver, given);
            if (await signIns.DeviceCountAsync(owner.Id, unit.Cancellation) >= signIns.MaxDevicesPerPlayer)
                return new(LinkOutcome.TooManyDevices);
            var newId = DeviceIds.NewId();
            unit.Extra.HandedOver.Add(new HandedOverDevice(newId, owner.Id, player.DeviceId, signIns.MaxDevicesPerPlayer));
            return new(LinkOutcome.HandedOver, newId);
        }
        player.State.FbId = fbId;
        player.State.FbName = name;
        if (!await signIns.WasEverLinkedAsync(fbId, unit.Cancellation))
        {
            // The commit marks the account as linked, and conflicts if another request marked it first.
            unit.Extra.FirstLinks.Add(fbId);
            await Invitations.PayInvitersAsync(unit, player, ctx, fbId);
        }
        return new(LinkOutcome.Linked);
    }

    /// <summary>
    /// The energy for linking, once per player, only for an account this device signed in to (null otherwise: the
    /// id alone proves nothing) and only for an id no other player holds.
    /// </summary>
    public static async Task<int?> LinkEnergyAsync(UnitOfWork unit, TrackedPlayer player, RuleContext ctx, ISignIns signIns, string fbId)
    {
        if (await signIns.SignedInNameAsync(player.DeviceId, fbId, unit.Cancellation) is null) return null;
        var owner = await unit.ByFbIdAsync(fbId);
        if (player.State.FbLinkEnergyGiven || (owner != null && owner.Id != player.Id)) return 0;
        player.State.FbLinkEnergyGiven = true;
        return Wallet.Credit(player.State, ctx, Currency.Energy, ctx.Rules.FbLinkEnergy, "fbLink");
    }
}
