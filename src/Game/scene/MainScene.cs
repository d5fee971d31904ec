/*
 * Assembles the whole main screen in one pass and registers that pass with the host as scene 0.
 * Views are added from back to front, since later siblings are drawn over earlier ones, and the
 * AppController collects references along the way. It joins the tree only when its fields are
 * filled.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Builds the main screen: background, the sliding pages, the hub, the tab bar, the overlays
/// (start-up fade, connection lost, loading indicator) and the controllers with their wiring.
/// </summary>
public static class MainScene
{
    public const int Index = 0;

    public static void Register(GameHost host) => host.RegisterScene(Index, Build);

    public static void Build(GameHost host)
    {
        // The tree grows under a detached holder and reaches the host's root only at the end,
        // fully wired.
        var holder = new View("holder");
        var main = Ui.Fill(holder, "main");
        Ui.Block(main, Theme.Background);

        Ui.Child(main, "audio").Add(new SoundDirector());
        Ui.Child(main, "server").Add(new RemoteProvider());
        var app = new AppController { canvasRoot = main, canvasScaler = host.Scaler };

        var pages = Ui.Fill(main, "pages");
        var pageViews = PageTable.All.Select(record => Pages.Build(pages, record)).ToList();

        Hub.Build(main, app);
        var tabs = TabBar.Build(main, app, pageViews);
        app.tabGroup = tabs;
        main.Add(new KeyboardShortcuts { tabGroup = tabs });
        host.Input.Keyboard.RingLook = FocusRingLook.Build;
        // Needs the hub and tab bar already built: it finds them by name to place the reward
        // display between them, and skips the reordering if they are missing.
        MachineOverlays.Build(main, pageViews[AppData.MACHINE].Get<MachineSlotController>()!);

        app.initFade = Overlays.Fade(main);
        app.connectionLostPanel = Overlays.ConnectionLost(main, app.TryReconnect);
        app.loadSpinner = Overlays.LoadSpinner(main);
        DebugOverlay.Build(main);
        app.messageTemplate = MessageTemplate.Create();
        app.helpPopupTemplate = HelpPopupTemplate.Create();
        var loc = Services.Localization;
        app.localeEN = loc.English;
        app.localeFR = loc.French;

        main.Add(app);
        holder.Find("main")!.SetParent(host.Root);
        // By now main has moved to the root, so destroying the holder does not take the screen
        // with it.
        holder.Destroy();
    }
}
