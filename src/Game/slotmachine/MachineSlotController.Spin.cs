using System.Text.Json.Nodes;
using Yumlira.Engine;

namespace Yumlira.Game;

// A spin: launch, the server's reply, the reels' stops and the reward step.
public partial class MachineSlotController
{
    /// <summary>Set when this spin's stops are scheduled, so a second stop order (a late reply, a lost connection) cannot restart landed reels.</summary>
    bool stopsScheduled;

    public void LaunchSlotMachine()
    {
        if (AppData.playerEnergy >= 1 && !isPlaying)
        {
            if (firstSmPlays == 5)
            {
                // After five spins the player learns about autoplay once; this press spins nothing.
                // Under autoplay too the lesson shows, and the button is SPIN again: a machine
                // showing STOP AUTO while nothing turns looks hung.
                AppController.current?.DisplayHintPopup(2, true, true);
                firstSmPlays = 6;
                Services.Settings.SetInt(StoredKeys.FirstSmPlays, 6);
                if (autoPlay) OnStopAutoPlay();
                return;
            }
            firstSmPlays++;
            isPlaying = true;
            stopsScheduled = false;
            GameEvents.Raise(GameEvent.SpinStart);
            AppData.playerEnergy -= 1;
            UpdateProgressBar();
            availableItems.Clear();
            for (int i = 0; i < availableItemsLength; i++) availableItems.Add(i);
            for (int i = 0; i < nbColumns; i++)
            {
                columns[i].isFinishing = false;
                columns[i].finished = false;
                columns[i].speed = -100;
            }
            RemoteProvider.current?.MachineSlotCall();
        }
        else if (AppData.playerEnergy <= 0)
        {
            if (autoPlay) { OnStopAutoPlay(); return; }
            AppController.current?.DisplayHintPopup(AppData.playerFbId != "" ? 3 : 4, true, false);
        }
        else DebugLog.Log("*** ISPLAYING!");
    }

    /// <summary>Picks the symbols that show the spin's reward and schedules the reels' stops, one after the other.</summary>
    public void StopSlotMachine(JsonNode? _result)
    {
        if (!isPlaying || stopsScheduled)
        {
            DebugLog.Warning("a spin reply came for reels that are already stopping; it is not shown");
            return;
        }
        result = _result;
        RewardToShow(_result);
        var targets = ReelTargets.For(Reply.Text(Reply.Get(_result, "reward")), availableItems);
        float t0 = GameRandom.Range(0.1f, 0.5f);
        ScheduleStops(targets, t0);
    }

    void ScheduleStops(int[] targets, float firstDelay)
    {
        stopsScheduled = true;
        for (int i = 0; i < targets.Length; i++)
        {
            var col = columns[i];
            int target = targets[i];
            float delay = firstDelay + 0.4f * i;
            StartTask(ct => WaitAndStop(col, delay, target, ct));
        }
    }

    async Task WaitAndStop(MachineSlotColumn col, float timeToWait, int stopTo, CancellationToken ct)
    {
        await Tasks.Seconds(timeToWait, ct);
        col.StopTo(stopTo);
    }

    /// <summary>
    /// A server call failed: a spin still waiting for its reply lands on a losing row and ends with
    /// no reward. Reels already told where to stop finish as planned.
    /// </summary>
    public void Reinit()
    {
        if (!isPlaying || stopsScheduled) return;
        result = new JsonObject { ["reward"] = "nothing" };
        RewardShown();
        ScheduleStops(ReelTargets.Losing(availableItems, 3), 0f);
    }

    /// <summary>The last reel is at rest: the reward step begins.</summary>
    public void MachineStopped() => StartTask(ShowReward);

    async Task ShowReward(CancellationToken ct)
    {
        await Tasks.NextFrame(ct);
        try { await Reward(ct); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A reward that cannot be shown must not leave the machine locked.
            DebugLog.Exception(e);
        }
        finally { RewardShown(); }
        isPlaying = false;
        if (autoPlay) LaunchSlotMachine();
    }

    async Task Reward(CancellationToken ct)
    {
        var reward = Reply.Text(Reply.Get(result, "reward"));
        GameEvents.Raise(RewardEvent(reward));
        if (reward is "recipes" or "coins" or "diamonds" or "puzzle" or "ingredients") BlinkPayLine(3);
        switch (reward)
        {
            case "nothing":
                if (autoPlay) await Tasks.Seconds(0.5f, ct);
                break;
            case "recipes":
                await Tasks.Seconds(0.5f, ct);
                DisplayRecipesEarning(Reply.Get(result, "recipes"), "", "");
                if (autoPlay) await Tasks.Seconds(2f, ct);
                break;
            case "coins":
                int coins = Reply.Int(Reply.Get(result, "coins"));
                FlyingCoins.Launch(coinPrefab, canvasRoot, coins);
                AppData.playerCoins = Sum(AppData.playerCoins, coins);
                RewardShown();
                await PaidOut(() => slotMachineEarning.DisplayCoins(coins), ct);
                break;
            case "diamonds":
                int diamonds = Reply.Int(Reply.Get(result, "diamonds"));
                FlyingCoins.Launch(diamondPrefab, canvasRoot, diamonds);
                AppData.playerDiamonds = Sum(AppData.playerDiamonds, diamonds);
                RewardShown();
                await PaidOut(() => slotMachineEarning.DisplayDiamonds(diamonds), ct);
                break;
            case "puzzle":
                {
                    int p = Reply.Int(Reply.Get(result, "puzzle"));
                    // A completed puzzle shows all four pieces until its display closes.
                    AppData.playerPuzzlePieces = p != 0 ? p : 4;
                    if (p < 1)
                    {
                        DisplayPuzzleRecipeEarning(Reply.Get(result, "recipes"), "");
                        if (autoPlay) await Tasks.Seconds(4f, ct);
                    }
                    else
                    {
                        slotMachineEarning.DisplayPuzzle("", "");
                        if (autoPlay) await Tasks.Seconds(2f, ct);
                    }
                    break;
                }
            case "ingredients":
                await Tasks.Seconds(0.5f, ct);
                DisplayIngredientEarning(Reply.Get(result, "ingredients"), "");
                if (autoPlay) await Tasks.Seconds(2f, ct);
                break;
        }
    }

    /// <summary>How a spin's outcome sounds; anything but a known reward is the losing row.</summary>
    static GameEvent RewardEvent(string reward) => reward switch
    {
        "recipes" => GameEvent.WinRecipe,
        "coins" => GameEvent.WinCoins,
        "diamonds" => GameEvent.WinDiamonds,
        "puzzle" => GameEvent.WinPuzzle,
        "ingredients" => GameEvent.WinIngredients,
        _ => GameEvent.SpinLost,
    };

    /// <summary>A winning row: the pay line flashes a few times, then rests lit.</summary>
    void BlinkPayLine(int times)
    {
        if (times <= 0) { payLine.TweenOpacity(1f, 0.12f); return; }
        payLine.TweenOpacity(0.15f, 0.12f).Then(() => payLine.TweenOpacity(1f, 0.12f)).Loop(times)
            .Then(() => payLine.TweenOpacity(1f, 0.12f));
    }

    /// <summary>Coins or diamonds were added on the client (the hub already counts them): the display tells how many.</summary>
    async Task PaidOut(Action display, CancellationToken ct)
    {
        display();
        if (autoPlay) await Tasks.Seconds(2f, ct);
    }
}
