using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The frame-time overlay and the on-screen log console, hidden until F3 shows them.</summary>
public static class DebugOverlay
{
    public const string ToggleKey = "F3";

    public static View Build(View main)
    {
        var holder = Ui.Child(main, "debug");
        var overlay = Ui.Child(holder, "overlay");
        overlay.Add(new FPSDisplay());
        overlay.Add(new MyLog());
        overlay.SetActive(false);
        holder.Add(new DebugOverlayToggle { overlay = overlay });
        return overlay;
    }
}

/// <summary>Shows or hides the debug overlay on its key.</summary>
public class DebugOverlayToggle : Behaviour
{
    public View overlay = null!;

    public override void OnEnable() => KeyInput.Pressed += OnKey;
    public override void OnDisable() => KeyInput.Pressed -= OnKey;

    void OnKey(string key)
    {
        if (key == DebugOverlay.ToggleKey) overlay?.SetActive(!overlay.ActiveSelf);
    }
}
