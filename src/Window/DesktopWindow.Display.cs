using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Yumlira.Engine;
using Yumlira.Window.Platform;

namespace Yumlira.Window;

// Full screen, the window's place and size from one start to the next, and the keyboard.
public sealed partial class DesktopWindow
{
    WindowPlacement placement;
    (int Width, int Height) windowedSize;
    (int X, int Y)? windowedPosition;
    // Where the window was asked to go, and how far from it the desktop reports it (its frame).
    (int X, int Y)? placedAt;
    (int X, int Y) drift;
    double driftDueAt = -1;
    volatile bool fullScreenToggled;
    bool applyingSize;

    void ApplySize()
    {
        applyingSize = true;
        try { graphics.ApplyChanges(); }
        finally { applyingSize = false; }
    }

    public event Action? Changed;

    /// <summary>The kept placement, or the first start's size; a size on the command line wins.</summary>
    WindowPlacement FirstPlacement()
    {
        var kept = options.Settings == null
            ? new WindowPlacement(options.Width, options.Height, null, null, false)
            : WindowPlacement.Read(options.Settings, options.Width, options.Height);
        if (options.SizeGiven) kept = kept with { Width = options.Width, Height = options.Height };
        windowedSize = (kept.Width, kept.Height);
        return kept;
    }

    /// <summary>Inside the screen as it is now (it may be smaller than the one the window was left on), then full screen if it was.</summary>
    void PlaceWindow()
    {
        var screen = VisibleScreen();
        var p = placement.Within(screen.X, screen.Y, screen.Width, screen.Height);
        if (p.Width != placement.Width || p.Height != placement.Height)
        {
            graphics.PreferredBackBufferWidth = p.Width;
            graphics.PreferredBackBufferHeight = p.Height;
            ApplySize();
        }
        windowedSize = (p.Width, p.Height);
        if (p.X is int x && p.Y is int y) MoveTo(x, y);
        // Made smaller to fit and never placed: the desktop centred it at the size first asked for,
        // so part of it would hang off the screen. Centred at the size it has.
        else if (p.Width != placement.Width || p.Height != placement.Height)
            MoveTo(screen.X + (screen.Width - p.Width) / 2, screen.Y + (screen.Height - p.Height) / 2);
        placement = p;
        if (p.FullScreen) FullScreen = true;
    }

    (int X, int Y, int Width, int Height) VisibleScreen()
    {
        if (Sdl.UsableScreen(Window.Handle) is { } usable) return usable;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return (0, 0, mode.Width, mode.Height);
    }

    /// <summary>The windowed size and place (kept across full screen) and whether it is full screen, into the player's settings.</summary>
    void KeepPlacement()
    {
        if (options.Settings == null) return;
        if (!graphics.IsFullScreen)
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) windowedSize = (b.Width, b.Height);
            windowedPosition = Position;
        }
        var keep = new WindowPlacement(windowedSize.Width, windowedSize.Height, windowedPosition?.X, windowedPosition?.Y, graphics.IsFullScreen);
        try { keep.Write(options.Settings); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DebugLog.Warning("the window's place could not be kept: " + e.Message); }
    }

    public bool FullScreen
    {
        get => graphics.IsFullScreen;
        set
        {
            if (value == graphics.IsFullScreen) return;
            if (value)
            {
                var b = Window.ClientBounds;
                windowedSize = (b.Width, b.Height);
                windowedPosition = Position;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                graphics.PreferredBackBufferWidth = windowedSize.Width;
                graphics.PreferredBackBufferHeight = windowedSize.Height;
            }
            graphics.IsFullScreen = value;
            ApplySize();
            if (!value && windowedPosition is var (x, y)) MoveTo(x, y);
            FollowBackBuffer();
            KeepPlacement();
            Changed?.Invoke();
        }
    }

    public void ResetWindowSize()
    {
        FullScreen = false;
        var screen = VisibleScreen();
        var p = new WindowPlacement(options.Width, options.Height, null, null, false).Within(screen.X, screen.Y, screen.Width, screen.Height);
        graphics.PreferredBackBufferWidth = p.Width;
        graphics.PreferredBackBufferHeight = p.Height;
        ApplySize();
        windowedSize = (p.Width, p.Height);
        MoveTo(screen.X + (screen.Width - p.Width) / 2, screen.Y + (screen.Height - p.Height) / 2);
        FollowBackBuffer();
        KeepPlacement();
        Changed?.Invoke();
    }

    /// <summary>
    /// Some window managers place a window a frame's width away from where it was asked to go and
    /// report that place: kept as reported, the window would creep at every start. Once the window
    /// has been placed and shown, the difference is measured and taken off what is kept.
    /// </summary>
    void MeasurePlacementDrift()
    {
        if (driftDueAt < 0 || elapsed < driftDueAt) return;
        driftDueAt = -1;
        if (placedAt is not var (x, y) || graphics.IsFullScreen) return;
        var now = Window.Position;
        drift = (now.X - x, now.Y - y);
        placedAt = null;
        // Only a frame's worth: a window the player already dragged elsewhere is where they put it.
        if (Math.Abs(drift.X) > 64 || Math.Abs(drift.Y) > 64) drift = (0, 0);
    }

    /// <summary>Asks for a place; what the desktop makes of it is measured a second later (a hidden window's place is applied when it shows).</summary>
    void MoveTo(int x, int y)
    {
        Window.Position = new Point(x, y);
        windowedPosition = placedAt = (x, y);
        driftDueAt = elapsed + 1.0;
    }

    /// <summary>Where the window is, as it would be asked for: until the desktop's answer is measured, where it was asked to go.</summary>
    (int X, int Y) Position => placedAt is var (x, y) && driftDueAt >= 0 ? (x, y) : (Window.Position.X - drift.X, Window.Position.Y - drift.Y);

    /// <summary>The layout follows the new back buffer as it does for a resize.</summary>
    void FollowBackBuffer()
    {
        var pp = GraphicsDevice.PresentationParameters;
        host?.SetScreen(pp.BackBufferWidth, pp.BackBufferHeight);
        redraw.Force();
    }

    /// <summary>SDL's key events (on the window's thread, as SDL pumps them): the window's own keys here, the rest to the engine.</summary>
    void OnKey(SdlKey k)
    {
        if (KeyMap.TogglesFullScreen(k)) { fullScreenToggled = true; return; }
        if (KeyMap.ToKey(k) is not Key key) return;
        if (!k.Repeat || KeyMap.Repeats(key)) host?.Input.KeyDown(key, KeyMap.Modifiers(k.Modifiers));
        else host?.Input.KeyHeld(key);   // Enter or Space held: the focused button is held, not pressed again
    }
}
