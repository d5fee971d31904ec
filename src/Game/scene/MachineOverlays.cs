using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>What the machine shows over the whole screen: the reward display, the confetti layer, and its templates.</summary>
public static class MachineOverlays
{
    /// <summary>
    /// The reward display dims everything but the hub, so the coins it pays are seen landing on
    /// their counters; confetti falls over all of it.
    /// </summary>
    public static void Build(View main, MachineSlotController machine)
    {
        var display = RewardDisplayTemplate.Build(main);
        var tabbar = main.Find("tabbar");
        var hub = main.Find("hub");
        if (tabbar != null) display.View.SetSiblingIndex(tabbar.SiblingIndex + 1);
        if (hub != null) hub.SetSiblingIndex(display.View.SiblingIndex + 1);
        ConfettiTemplate.Build(main);

        machine.canvasRoot = main;
        machine.slotMachineEarning = display;
        machine.coinPrefab = FlyingCoinTemplate.Coin();
        machine.diamondPrefab = FlyingCoinTemplate.Diamond();
        machine.basicPopupPrefab = BasicPopupTemplate.Create();
        machine.rImagePrefab = BasicPopupTemplate.PictureTemplate();
    }
}
