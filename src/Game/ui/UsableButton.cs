using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A button the player cannot use right now looks it: dimmed as well as inert, so a tap that
/// does nothing is never a surprise.
/// </summary>
public static class UsableButton
{
    public const float DimmedOpacity = 0.4f;

    public static void SetUsable(this Button button, bool usable)
    {
        if (button == null) return;
        button.Interactable = usable;
        button.View.Opacity = usable ? 1f : DimmedOpacity;
    }
}
