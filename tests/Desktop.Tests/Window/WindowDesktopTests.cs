namespace Yumlira.Desktop.Tests.Window;

/// <summary>
/// The real window on a desktop with a window manager: named for the game, full screen and back, and
/// the size it was left at. The games run untimed (a timed run closed before it loaded fails) and are
/// closed as by their close button; the session ends any left over.
/// </summary>
public class WindowDesktopTests
{
    [Fact]
    public void The_window_is_named_for_the_game_and_F11_gives_the_screen_and_gives_it_back()
    {
        using var desktop = DesktopSession.Start();
        var game = desktop.StartGame("--size", "360x540");
        var window = desktop.GameWindow();
        Assert.Contains("WM_CLASS(STRING) = \"yumlira\", \"yumlira\"", desktop.Run("xprop", "-id", window, "WM_CLASS"));
        Assert.Contains("\"Yumlira Cooking\"", desktop.Run("xprop", "-id", window, "_NET_WM_NAME"));
        Assert.Contains("256, 256", desktop.Run("xprop", "-id", window, "-len", "16", "-notype", "32c", "_NET_WM_ICON"));
        desktop.UntilSize(window, 360, 540);

        desktop.Run("xdotool", "key", "--window", window, "F11");
        desktop.UntilSize(window, DesktopSession.ScreenWidth, DesktopSession.ScreenHeight);
        desktop.Run("xdotool", "key", "--window", window, "alt+Return");
        desktop.UntilSize(window, 360, 540);
        desktop.Close(game);
    }

    [Fact]
    public void A_window_resized_opens_at_that_size_after_a_restart_and_full_screen_is_kept()
    {
        using var desktop = DesktopSession.Start();
        var first = desktop.StartGame("--size", "360x540");
        var window = desktop.GameWindow();
        desktop.UntilSize(window, 360, 540);
        desktop.Run("xdotool", "windowsize", window, "480", "640");
        desktop.UntilSize(window, 480, 640);
        desktop.Close(first);

        var second = desktop.StartGame();
        window = desktop.GameWindow();
        desktop.UntilSize(window, 480, 640);
        desktop.Run("xdotool", "key", "--window", window, "F11");
        desktop.UntilSize(window, DesktopSession.ScreenWidth, DesktopSession.ScreenHeight);
        desktop.Close(second);
        Assert.Contains("\"windowFullScreen\": 1", File.ReadAllText(desktop.SettingsFile));

        // Full screen when closed: full screen again, and back to the size it had before.
        var third = desktop.StartGame();
        window = desktop.GameWindow();
        desktop.UntilSize(window, DesktopSession.ScreenWidth, DesktopSession.ScreenHeight);
        desktop.Run("xdotool", "key", "--window", window, "F11");
        desktop.UntilSize(window, 480, 640);
        desktop.Close(third);
    }

    [Fact]
    public void A_first_window_bigger_than_the_screen_is_made_to_fit_and_shows_whole()
    {
        using var desktop = DesktopSession.Start();
        var game = desktop.StartGame("--size", "1400x700");
        var window = desktop.GameWindow();
        desktop.UntilSize(window, DesktopSession.ScreenWidth, 700);
        desktop.UntilOnScreen(window);
        desktop.Close(game);
    }
}
