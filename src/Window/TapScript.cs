using System.Globalization;
using Yumlira.Engine;

namespace Yumlira.Window;

/// <summary>
/// The --tap paths (and --hold ones, pressed 1.5 s), one after the other from a second in, 0.8 s apart. A view not there
/// yet, or shown but covered by another (the start-up fade, a popup still opening), is waited for,
/// up to <see cref="Patience"/> seconds, so a slow start does not make the taps land on nothing; a
/// hidden view is tapped at once, as before (the tap does nothing). Each tap is written to the
/// console with the time it came ("tapped PATH at T s").
/// </summary>
sealed class TapScript(IReadOnlyList<ScriptStep> steps)
{
    public const double Patience = 10;
    const double Spacing = 0.8;
    /// <summary>A held step is released after this long: past the game's long-press threshold (1 s).</summary>
    const double HoldSeconds = 1.5;

    int index;
    double dueAt = 1.0;
    (float X, float Y)? heldAt;

    public void Run(GameHost host, double elapsed)
    {
        if (heldAt is var (hx, hy))
        {
            if (elapsed < dueAt) return;
            host.Input.PointerUp(hx, hy);
            heldAt = null;
            dueAt = elapsed + Spacing;
        }
        if (index >= steps.Count || elapsed < dueAt) return;
        var step = steps[index];
        var path = step.Path;
        var view = host.Root.Find(path) ?? host.Root.FindDeep(path);
        bool waitedLongEnough = elapsed >= dueAt + Patience;
        bool waits = view == null || (view.ActiveInHierarchy && !Reached(host, view));
        if (waits && !waitedLongEnough) return;
        index++;
        dueAt = elapsed + Spacing;
        if (view == null) { Console.Error.WriteLine("--tap: no view " + path); return; }
        if (step.Hold)
        {
            host.FlushLayout();
            var r = view.WorldRect();
            var at = host.CanvasToScreen(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            host.Input.PointerDown(at.X, at.Y);
            heldAt = (at.X, at.Y);
            dueAt = elapsed + HoldSeconds;
            Console.WriteLine("held " + path + " at " + elapsed.ToString("F3", CultureInfo.InvariantCulture) + " s");
            return;
        }
        host.Tap(view);
        Console.WriteLine("tapped " + path + " at " + elapsed.ToString("F3", CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>Seconds until the script has its next step or release due (zero while one waits for its view), or null when it is done.</summary>
    public double? SecondsToNext(double elapsed) => heldAt == null && index >= steps.Count ? null : Math.Max(0, dueAt - elapsed);

    /// <summary>Whether a tap at the view's centre reaches it (or something inside it).</summary>
    static bool Reached(GameHost host, View view)
    {
        host.FlushLayout();
        var r = view.WorldRect();
        for (var hit = host.Input.HitTest(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)); hit != null; hit = hit.Parent)
            if (hit == view) return true;
        return false;
    }
}
