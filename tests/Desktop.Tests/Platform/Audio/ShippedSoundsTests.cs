using Yumlira.Desktop.Platform.Audio;
using Yumlira.Game;

namespace Yumlira.Desktop.Tests.Platform.Audio;

/// <summary>
/// The sounds the game ships, measured as the player would hear them: every cue's file is there
/// and decodes, short, never clipping, at a moderate level, starting and ending without a click;
/// the music loop's end runs into its start without a jump.
/// </summary>
public class ShippedSoundsTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds");

    static float[] Samples(PcmSound pcm)
    {
        var s = new float[pcm.Samples.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(pcm.Samples, i * 2) / 32768f;
        return s;
    }

    static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    public static TheoryData<string> Effects => new(SoundCues.Effects(Folder).Select(a => a.Name));

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_soft_edged_and_of_a_moderate_level(string name)
    {
        var pcm = PcmSound.Read(Path.Combine(Folder, name + ".wav"));
        var s = Samples(pcm);
        double seconds = s.Length / (double)(pcm.SampleRate * pcm.Channels);
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        int ms = pcm.SampleRate / 1000;
        Assert.InRange(seconds, 0.05, 1.2);
        Assert.InRange(Db(peak), -12, -1);            // loud enough to hear, room for a few at once
        Assert.InRange(Db(rms), -35, -8);
        Assert.True(s.Take(ms).Max(MathF.Abs) <= 0.5f * peak, "a click at the start");
        Assert.True(s.TakeLast(ms).Max(MathF.Abs) <= 0.01f * peak, "a click at the end");
    }

    [Fact]
    public void The_music_loop_turns_without_a_seam_under_the_effects()
    {
        var asset = Assert.Single(SoundCues.Music(Folder));
        var pcm = PcmSound.Read(asset.Path);
        var s = Samples(pcm);
        double seconds = s.Length / (double)(pcm.SampleRate * pcm.Channels);
        Assert.InRange(seconds, 15, 40);
        Assert.InRange(Db(s.Max(MathF.Abs)), -12, -3);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(Db(rms), -32, -16);
        // The step from the last sample to the first is no bigger than the loop's own larger steps.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float usual = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= usual, $"the loop jumps by {Math.Abs(s[0] - s[^1])} where it turns (99% of steps ≤ {usual})");
    }

    [Fact]
    public void Every_shipped_file_is_a_cue_and_every_cue_has_its_file()
    {
        var cues = SoundCues.Effects(Folder).Concat(SoundCues.Music(Folder)).Select(a => Path.GetFileName(a.Path)).Order();
        var files = Directory.GetFiles(Folder).Select(Path.GetFileName).Where(f => f != "sounds.json").Order();
        Assert.Equal(cues, files);
    }
}
