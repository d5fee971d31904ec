using System.Numerics;

namespace Yumlira.Engine.Testing;

/// <summary>
/// The game without a window: the same host and tree, a manual clock stepped in whole frames,
/// a complete set of in-memory services (a scripted web, no configuration), and a driver that
/// taps views by name path through the real input routing.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(int width = 720, int height = 1080)
    {
        Session.Services.Install(new ServiceSet
        {
            Web = Web = new ScriptedWeb(),
            Settings = Settings = new MemorySettings(),
            Files = Files = new MemoryFileStore(),
            Device = Device = new FakeDevice(),
            Notifications = Notifications = new MemoryNotifications(),
            Pictures = Pictures = new HeadlessPictures(),
            Localization = new Localization(),
            Analytics = new Analytics(),
            Configuration = new Dictionary<string, string>(),
            Social = Social = new ScriptedSocial(),
            ShareSheet = ShareSheet = new ScriptedShareSheet(),
            Clipboard = text => ClipboardText = text,
            ReadClipboard = () => ClipboardText,
            Display = Display = new MemoryDisplay(),
            Sound = Sound = new RecordingSound(),
        });
        SetScreen(width, height);
    }

    public ScriptedWeb Web { get; }
    public MemorySettings Settings { get; }
    public MemoryFileStore Files { get; }
    public FakeDevice Device { get; }
    public MemoryNotifications Notifications { get; }
    public HeadlessPictures Pictures { get; }
    public ScriptedSocial Social { get; }
    public ScriptedShareSheet ShareSheet { get; }
    public RecordingSound Sound { get; }
    public MemoryDisplay Display { get; }
    /// <summary>What the game put on the clipboard, and what a paste takes from it.</summary>
    public string ClipboardText { get; set; } = "";

    /// <summary>Presses a key as the keyboard would, then steps a frame.</summary>
    public void Press(Key key, KeyModifiers mods = KeyModifiers.None)
    {
        Input.KeyDown(key, mods);
        Step();
    }

    /// <summary>Advances the game by whole frames covering the given seconds (at least one frame).</summary>
    public void Step(float seconds = FrameSeconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));
        for (int i = 0; i < frames; i++) Frame(FrameSeconds);
    }

    /// <summary>Steps frames until the condition holds or the limit of game seconds passes; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        for (float t = 0; t <= maxSeconds; t += FrameSeconds)
        {
            if (condition()) return true;
            Frame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until the condition holds, waiting on the wall clock between frames for work
    /// on other threads (a real server's reply); game time only moves by the frames stepped.
    /// </summary>
    public bool StepUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            Frame(FrameSeconds);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public View Find(string path) => Root.Find(path) ?? throw new InvalidOperationException("no view at " + path);

    public bool Exists(string path) => Root.Find(path) != null;

    /// <summary>True when the view and all its parents are active and see-through nowhere fully.</summary>
    public bool IsVisible(string path)
    {
        var v = Root.Find(path);
        if (v == null || !v.ActiveInHierarchy) return false;
        for (; v != null; v = v.Parent) if (v.Opacity <= 0.001f) return false;
        return true;
    }

    public string TextOf(string path)
    {
        var v = Find(path);
        return (v.Get<Text>() ?? v.GetInChildren<Text>())?.Content ?? throw new InvalidOperationException("no text at " + path);
    }

    /// <summary>Taps the centre of the view at this name path, then steps a frame.</summary>
    public void Tap(string path)
    {
        Tap(Find(path));
        Step();
    }

    /// <summary>Types text into the focused field as the keyboard would, then steps a frame.</summary>
    public void Type(string text)
    {
        Input.TypeText(text);
        Step();
    }

    /// <summary>Taps a canvas point (y up, origin at the centre), then steps a frame.</summary>
    public void TapCanvas(float x, float y)
    {
        TapCanvas(new Vector2(x, y));
        Step();
    }
}
