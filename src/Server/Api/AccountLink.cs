using Yumlira.Server.Protocol;
using Yumlira.Server.Replies;

namespace Yumlira.Server.Api;

/// <summary>
/// Linking a Facebook id to the player. When the id already belongs to another player, this device is
/// given a fresh identity of that player ("newId"), so the other device's own identity is never revealed.
/// </summary>
public static class AccountLink
{
    public static string FbIdField(PlayerCall call)
    {
        var fbId = call.Text("fbId", 64);
        if (!DeviceIds.IsWellFormed(fbId)) throw new BadValueException("fbId");
        return fbId;
    }

    public static async Task<Reply> ConnectAsync(PlayerCall call)
    {
        var fbId = FbIdField(call);
        var state = call.State;
        if (state.FbId != fbId)
        {
            var owner = await call.Unit.ByFbIdAsync(fbId);
            if (owner != null && owner.Id != call.Player.Id)
            {
                var newId = DeviceIds.NewId();
                call.Unit.Extra.NewDevices.Add((newId, owner.Id));
                return Reply.Of(new ReplyObject { ["result"] = "ok", ["newId"] = newId });
            }
            state.FbId = fbId;
            await CreditInvitersAsync(call, fbId);
        }
        return Reply.Of(new ReplyObject
        {
            ["result"] = "ok",
            ["newId"] = "",
            ["player"] = PlayerRecord.Build(call.Player, call.Rules),
        });
    }

    /// <summary>Everyone who invited this Facebook id gets an invitation gift now that the invitation is accepted.</summary>
    private static async Task CreditInvitersAsync(PlayerCall call, string fbId)
    {
        foreach (var invitation in await call.Unit.Store.OpenInvitationsForAsync(fbId, call.Unit.Cancellation))
        {
            if (invitation.InviterId == call.Player.Id) continue;
            var inviter = await call.Unit.ByIdAsync(invitation.InviterId);
            if (inviter is null) continue;
            inviter.State.PendingInvitationGifts.Add(invitation.IngredientId);
            call.Unit.Extra.AcceptedInvitations.Add(invitation);
        }
    }
}
