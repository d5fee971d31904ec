using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>One device linked to the account, as the devices dialog lists it.</summary>
public sealed record LinkedDevice(string Handle, bool ThisDevice, bool PlaysAsPlayer, bool SignedIn, long Since);

// The owner's care of the account from the account page: a new password, and the devices that may act for the player.
public sealed partial class SocialStandIn
{
    /// <summary>Opens the new-password dialog; the service ends every other sign-in once it is changed.</summary>
    public void ChangePassword()
    {
        if (!IsLoggedIn) return;
        Covered();
        PasswordDialog? dialog = null;
        dialog = PasswordDialogTemplate.Create(
            (current, next) => _ = SavePassword(dialog!, current, next),
            () => { dialog!.Close(); Uncovered(); });
    }

    async Task SavePassword(PasswordDialog dialog, string current, string next)
    {
        if (next.Length < AccountLimits.MinPasswordLength) { dialog.Say("password_short"); return; }
        if (next == current) { dialog.Say("password_same"); return; }
        var token = session?.AccessToken;
        if (token == null) { dialog.Close(); Uncovered(); return; }
        dialog.SetBusy(true);
        var answer = await service.ChangePasswordAsync(token, current, next);
        if (dialog.View == null || dialog.View.IsDestroyed) return;
        dialog.SetBusy(false);
        if (answer.Ok)
        {
            DebugLog.Log("social: password changed; other sign-ins ended");
            dialog.Close();
            Uncovered();
            AppController.current?.Say("social", "password_changed");
            return;
        }
        if (answer.Error == "badToken") SignedOutMeanwhile(dialog.Close);
        else dialog.Say(AccountProblem(answer));
    }

    /// <summary>Opens the devices dialog with the service's list.</summary>
    public void ShowDevices()
    {
        if (!IsLoggedIn) return;
        Covered();
        DevicesDialog? dialog = null;
        dialog = DevicesDialogTemplate.Create(handle => _ = Revoke(dialog!, handle), () => { dialog!.Dismiss(); Uncovered(); });
        _ = LoadDevices(dialog);
    }

    async Task LoadDevices(DevicesDialog dialog)
    {
        var token = session?.AccessToken;
        if (token == null) { dialog.Dismiss(); Uncovered(); return; }
        var answer = await service.DevicesAsync(token);
        if (dialog.View == null || dialog.View.IsDestroyed) return;
        if (answer.Error == "badToken") { SignedOutMeanwhile(dialog.Dismiss); return; }
        if (!answer.Ok || Reply.Get(answer.Body, "devices") is not JsonArray list) { dialog.Say(AccountProblem(answer)); return; }
        dialog.Show(Devices(list));
    }

    /// <summary>
    /// The service's list, this computer once: a computer handed the player's identity at sign-in is listed
    /// under the identity it signed in with (marked as this device) and under the one it plays with now
    /// (not marked). Both are this computer, never "another device" to remove.
    /// </summary>
    List<LinkedDevice> Devices(JsonArray list)
    {
        var devices = new List<LinkedDevice>();
        var playingAs = DeviceIdentity.Handle(deviceId());
        int self = -1;
        foreach (var d in list)
        {
            var handle = Reply.Text(Reply.Get(d, "device"));
            // A handle goes back to the service as it came: one no form of the service could carry is left out.
            if (handle.Length == 0 || handle.Length > 64) continue;
            var device = new LinkedDevice(handle, Reply.Bool(Reply.Get(d, "thisDevice")) || handle == playingAs, Reply.Bool(Reply.Get(d, "playsAsPlayer")),
                                          Reply.Bool(Reply.Get(d, "signedIn")), (long)Reply.Double(Reply.Get(d, "since")));
            if (!device.ThisDevice) { devices.Add(device); continue; }
            if (self < 0) { self = devices.Count; devices.Add(device); continue; }
            var first = devices[self];
            long since = first.Since <= 0 ? device.Since : device.Since <= 0 ? first.Since : Math.Min(first.Since, device.Since);
            devices[self] = first with { PlaysAsPlayer = first.PlaysAsPlayer || device.PlaysAsPlayer, SignedIn = first.SignedIn || device.SignedIn, Since = since };
        }
        return devices;
    }

    async Task Revoke(DevicesDialog dialog, string handle)
    {
        var token = session?.AccessToken;
        if (token == null) return;
        dialog.SetBusy(true);
        var answer = await service.RevokeAsync(token, handle);
        if (dialog.View == null || dialog.View.IsDestroyed) return;
        dialog.SetBusy(false);
        if (answer.Error == "badToken") { SignedOutMeanwhile(dialog.Dismiss); return; }
        if (answer.Ok)
        {
            DebugLog.Log("social: a device was revoked");
            dialog.Say("device_removed");
        }
        else dialog.Say(AccountProblem(answer));
        await LoadDevices(dialog);
    }

    /// <summary>The token was ended elsewhere (a password changed on another computer): the session goes, as at sign-out.</summary>
    void SignedOutMeanwhile(Action close)
    {
        Forget();
        close();
        Uncovered();
        AppController.current?.Say("social", "signed_out_elsewhere");
    }

    static string AccountProblem(IdentityAnswer a) => a.Unreachable ? "unreachable_account" : a.Error switch
    {
        "wrongPassword" => "wrong_current_password",
        "tooManyAttempts" or "busy" => "too_many",
        "weakPassword" => "weak_password",
        "malformed" => "password_short",
        "thisDevice" => "device_is_this_one",
        "unknownDevice" => "device_gone",
        _ => "unreachable_account",
    };
}
