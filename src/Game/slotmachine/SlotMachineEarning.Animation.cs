/*
 * Runs the life of one reward display, from opening through closing to what follows. The Display
 * methods of the class fill in texts and icons, then call Display, which fades and scales
 * everything in. A touch reaches Close only after Opened has set openCompleted, while autoplay
 * goes to ShrinkAway by timer. Both paths end in DesactiveMe, which hides the view and, after a
 * completed puzzle, opens a second display for the recipe.
 */
using System.Numerics;
using Yumlira.Engine;

namespace Yumlira.Game;

// Opening, closing, the completed-puzzle follow-up and publishing.
public partial class SlotMachineEarning
{
    public void Display()
    {
        openCompleted = false;
        autoClose?.Cancel();
        autoClose = null;
        View.SetActive(true);

        background.Opacity = 0;
        background.TweenOpacity(0.85f, OpenSeconds).SetEase(Ease.InSine).OnComplete(Opened);
        display.LocalScale = Vector3.Zero;
        display.TweenScale(1f, OpenSeconds).SetEase(Ease.OutBack);

        bool closesItself = MachineSlotController.current?.autoPlay == true;
        tapHint.SetActive(!closesItself);
        // Relies on Init having already switched the publish button on or off for this reward.
        tapHint.LocalY = publishButton.ActiveSelf ? tapHintAbovePublishY : tapHintY;
        if (closesItself)
            autoClose = TweenExtensions.DelayedCall(closeDelay, ShrinkAway, View);

        if (titleTxtBackground.ActiveSelf)
        {
            titleTxtBackground.LocalPosition = new Vector3(0, TitleStartY, 0);
            titleTxtBackground.CancelTweens();
            // The title travels from 400 to 400 - 336 = 64; the publish button below goes from
            // -300 to -300 + 560 = 260.
            titleTxtBackground.TweenLocalY(TitleStartY - TitleTravel, SlideSeconds).SetEase(Ease.OutBack);
        }
        if (publishButton.ActiveSelf)
        {
            publishButton.LocalPosition = new Vector3(0, PublishStartY, 0);
            publishButton.CancelTweens();
            publishButton.TweenLocalY(PublishStartY + PublishTravel, SlideSeconds).SetEase(Ease.OutBack);
        }
    }

    public void Opened() => openCompleted = true;

    /// <summary>A touch anywhere on the display.</summary>
    public void OnTouch() => Close();

    void Close()
    {
        if (!openCompleted)
        {
            DebugLog.Log("Pas encore !");
            return;
        }
        DebugLog.Log("Close");
        autoClose?.Cancel();
        autoClose = null;
        // Once closing, a second touch does nothing until a display opens again.
        openCompleted = false;
        ShrinkAway();
        // Starts from the current position, so a title resting at 64 returns to 400.
        if (titleTxtBackground.ActiveSelf)
            titleTxtBackground.TweenLocalY(titleTxtBackground.LocalY + TitleTravel, SlideSeconds).SetEase(Ease.OutBack);
        if (publishButton.ActiveSelf)
            publishButton.TweenLocalY(publishButton.LocalY - PublishTravel, SlideSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Gone at once, with nothing after it (the connection was lost: the reload redraws everything).</summary>
    public void Dismiss()
    {
        // Hides the view directly instead of going through DesactiveMe, so a recipe waiting behind
        // a completed puzzle is dropped.
        if (!View.ActiveSelf) return;
        autoClose?.Cancel();
        autoClose = null;
        openCompleted = false;
        completedPuzzle = false;
        background.CancelTweens();
        display.CancelTweens();
        View.SetActive(false);
    }

    void ShrinkAway()
    {
        autoClose = null;
        background.TweenOpacity(0, OpenSeconds).SetEase(Ease.InSine);
        display.TweenScale(0, OpenSeconds).SetEase(Ease.InSine).OnComplete(DesactiveMe);
    }

    void DesactiveMe()
    {
        // Must come before the recipe is shown, because DisplayRecipe activates this same view
        // again.
        View.SetActive(false);
        if (!completedPuzzle) return;
        completedPuzzle = false;
        AppData.playerPuzzlePieces = 0;
        if (completedPuzzleRecipeNew)
        {
            ConfettiController.current?.StartConfettis();
            MachineSlotController.CookbookBadgeUp();
        }
        // The empty title and link make Init hide the title and the publish button.
        DisplayRecipe(completedPuzzleRecipeId, completedPuzzleRecipeNb, completedPuzzleRecipeNew, "", "");
    }

    public void PublishButtonClick()
    {
        // A gift link names the player: without an account it would credit no one, so the player
        // logs in first and the link is made again for them.
        var link = _shareUrl;
        // Read before any login starts: TakeLogin fills playerFbId before Publish runs, so a later
        // check would find an id and send the old link, made without one.
        bool linked = AppData.playerFbId != "";
        LinkSharing.WhenPossible(true, () => Publish(linked ? link : ShareLinks.Renewed(link)));
        Close();
    }

    static void Publish(string link)
    {
        AppController.current?.ShowLoading(true);
        AppData.fbFocus = true;
        var social = Services.Social;
        if (social != null) social.ShareLink(link, "", "", null, _ => ShareClosed());
        else
        {
            DebugLog.Warning("no social network to publish " + link);
            ShareClosed();
        }
    }

    /// <summary>
    /// Both branches of Publish end here, whatever the share's result, so the loading screen and
    /// fbFocus are reset.
    /// </summary>
    static void ShareClosed()
    {
        AppData.fbFocus = false;
        AppController.current?.ShowLoading(false);
    }
}
