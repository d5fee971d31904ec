using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The desktop's share sheet: a dialog with the subject and the text; Copy puts the text on the
/// clipboard (shared, target "clipboard"), Cancel shares nothing.
/// </summary>
public sealed class ShareSheetStandIn : IShareSheet
{
    public const string ClipboardTarget = "clipboard";
    readonly Func<string, bool>? clipboard;

    /// <param name="clipboard">Puts the text on the clipboard and tells whether it did; null where there is no clipboard.</param>
    public ShareSheetStandIn(Func<string, bool>? clipboard) => this.clipboard = clipboard;

    public void Share(string subject, string text, Action<ShareResult, string> onClosed)
    {
        ShareDialogTemplate.Create("sheet_title", "share", subject, text, "copy",
            () =>
            {
                if (clipboard == null || !clipboard(text))
                {
                    // Nothing left the game: say so rather than report a share that did not happen.
                    DebugLog.Warning("no clipboard on this desktop: nothing copied of: " + text);
                    onClosed?.Invoke(ShareResult.NotShared, "");
                    return;
                }
                DebugLog.Log("copied to the clipboard");
                AppController.current?.Say("social", "copied");
                onClosed?.Invoke(ShareResult.Shared, ClipboardTarget);
            },
            () => onClosed?.Invoke(ShareResult.NotShared, ""));
    }
}
