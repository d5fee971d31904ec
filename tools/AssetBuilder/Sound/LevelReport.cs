namespace Yumlira.Tools.AssetBuilder.Sound;

/// <summary>
/// What a sound measures, since nobody listens to them at build time: length, peak and loudness
/// (RMS over the loudest 50 ms), whether any sample clips, and how it starts and ends (a sudden
/// first or last millisecond is heard as a click).
/// </summary>
public sealed record LevelReport(string Name, float Seconds, float PeakDb, float RmsDb, float LoudestDb, bool Clips, float OnsetRatio, float EndLevel)
{
    const float MaxPeakDb = -1f;
    const float MaxOnsetRatio = 0.5f;
    const float MaxEndLevel = 0.002f;

    public static LevelReport Of(string name, float[] s, int sampleRate)
    {
        float peak = 0; double sum = 0;
        bool clips = false;
        foreach (var v in s)
        {
            float a = Math.Abs(v);
            peak = Math.Max(peak, a);
            sum += v * v;
            if (a >= 0.999f) clips = true;
        }
        int window = sampleRate / 20;
        double loudest = 0, run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            run += s[i] * s[i];
            if (i >= window) run -= s[i - window] * s[i - window];
            loudest = Math.Max(loudest, run / Math.Min(i + 1, window));
        }
        int ms = sampleRate / 1000;
        float onset = 0;
        for (int i = 0; i < Math.Min(ms, s.Length); i++) onset = Math.Max(onset, Math.Abs(s[i]));
        float end = 0;
        for (int i = Math.Max(0, s.Length - ms); i < s.Length; i++) end = Math.Max(end, Math.Abs(s[i]));
        return new LevelReport(name, s.Length / (float)sampleRate, Db(peak), Db((float)Math.Sqrt(sum / Math.Max(1, s.Length))),
            Db((float)Math.Sqrt(loudest)), clips, peak > 0 ? onset / peak : 0, end);
    }

    static float Db(float level) => level <= 0 ? -120f : 20f * MathF.Log10(level);

    /// <summary>What is wrong with the sound, or null. A loop is allowed to start and end loud: its end meets its start.</summary>
    public string? Fault(float maxSeconds, bool loop)
    {
        if (Clips) return "clips";
        if (PeakDb > MaxPeakDb) return $"peak {PeakDb:F1} dB is above {MaxPeakDb} dB";
        if (Seconds > maxSeconds) return $"{Seconds:F2} s is longer than {maxSeconds} s";
        if (!loop && OnsetRatio > MaxOnsetRatio) return $"starts at {OnsetRatio:P0} of its peak in its first millisecond (a click)";
        if (!loop && EndLevel > MaxEndLevel) return $"ends at {EndLevel:F4} (a click)";
        return null;
    }

    public override string ToString() =>
        $"{Name,-14}{Seconds,7:F2} s  peak {PeakDb,6:F1} dB  rms {RmsDb,6:F1} dB  loudest 50 ms {LoudestDb,6:F1} dB  onset {OnsetRatio,5:P0}";
}
