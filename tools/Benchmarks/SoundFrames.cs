using System.Diagnostics;
using Yumlira.Desktop.Platform.Audio;
using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// Frames of the main screen while the desktop's real sound plays (OpenAL Soft, on its silent null
/// driver with real timing, chosen here): the music loop on, and every frame an effect, so the voices are taken,
/// cut and started again all the time. Such a frame must allocate nothing once the sounds are read.
/// </summary>
static class SoundFrames
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    static readonly GameEvent[] Busy = [GameEvent.ButtonTap, GameEvent.ReelStop, GameEvent.CoinsLand, GameEvent.PageSlide, GameEvent.Refused];

    public static int Run(int frames)
    {
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") is { } drivers && drivers != "null")
        {
            Console.Error.WriteLine("ALSOFT_DRIVERS=" + drivers + ": the frames play only through OpenAL Soft's silent null driver, never this machine's speakers");
            return 2;
        }
        // OpenAL Soft reads the process's own environment, which Environment.SetEnvironmentVariable leaves alone.
        SetNativeEnvironment("ALSOFT_DRIVERS", "null", 0);
        var screen = new MainScreen();
        // In place of the headless recorder: the director plays into the real sound from here on.
        var sound = new DesktopSound();
        Services.Sound = sound;
        var director = SoundDirector.current!;
        sound.Load([.. SoundCues.Effects(GameAssets.Sounds), .. SoundCues.Music(GameAssets.Sounds)]);
        sound.WaitUntilRead();
        if (sound.Silent) { Console.Error.WriteLine("no sound device, not even the null driver"); return 2; }
        screen.Host.RunOnGameThread(() => director.Hear(GameEvent.GameLoaded, 0));

        long Batch(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Each event a frame: more than the cues' shortest gaps let through, so some are dropped, as in play.
                director.Hear(Busy[i % Busy.Length], i % 3);
                screen.Host.Frame(1f / 60f);
            }
            return n;
        }

        Batch(frames); // the voices' first plays, the dictionaries' first lookups
        // The floor: the same frames and events with the effects switched off.
        director.settings.SetEffectsOn(false, new MemorySettings());
        director.Apply();
        long floorStarted = Stopwatch.GetTimestamp();
        Batch(frames);
        var floor = Stopwatch.GetElapsedTime(floorStarted);
        director.settings.SetEffectsOn(true, new MemorySettings());
        director.Apply();
        Batch(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        Batch(frames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perFrame = bytes / (double)frames;
        Console.WriteLine($"{frames} main-screen frames with the music and an effect each: {elapsed.TotalMilliseconds * 1000 / frames:F2} µs a frame, {perFrame:F1} bytes allocated a frame");
        Console.WriteLine($"the same frames with the effects off: {floor.TotalMilliseconds * 1000 / frames:F2} µs a frame (× {elapsed / floor:F2} with them on)");
        Console.WriteLine($"goal {(bytes == 0 ? "met" : "missed")}: a frame with sounds playing allocates nothing ({bytes} bytes over {frames} frames)");
        return bytes == 0 ? 0 : 1;
    }
}
