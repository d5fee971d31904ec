namespace Yumlira.Tools.AssetBuilder.Sound;

/// <summary>The shape of a tone's wave.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One tone of a sound, in the manner of the classic sfxr generators: a wave whose pitch glides
/// from <see cref="From"/> to <see cref="To"/> hertz, shaped by an attack, a hold and an
/// exponential decay, with optional vibrato, tremolo and a one-pole low-pass filter that takes the
/// edge off square and noise waves. <see cref="Start"/> places it in the sound, in seconds.
/// </summary>
public sealed record Tone(Wave Wave, float From, float To, float Start, float Attack, float Hold, float Decay, float Volume = 1f)
{
    /// <summary>Vibrato depth (a fraction of the pitch) and rate (Hz).</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 6f;
    /// <summary>Tremolo depth (0–1) and rate (Hz).</summary>
    public float Tremolo { get; init; }
    public float TremoloRate { get; init; } = 18f;
    /// <summary>Low-pass cutoff in hertz (0: none); it may glide to <see cref="CutoffTo"/>.</summary>
    public float Cutoff { get; init; }
    public float CutoffTo { get; init; }
    /// <summary>High-pass cutoff in hertz (0: none), for hiss without rumble.</summary>
    public float HighPass { get; init; }
    /// <summary>Added overtone: its multiple of the pitch and its level (bells, tines).</summary>
    public float Overtone { get; init; }
    public float OvertoneLevel { get; init; }
    /// <summary>How fast the overtone dies against the tone (a bell's shimmer goes first).</summary>
    public float OvertoneDecay { get; init; } = 1f;

    public float End => Start + Attack + Hold + Decay * 6f;
}

/// <summary>Renders tones into a buffer of floats (−1–1 is full scale), mono.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Adds a tone to the buffer. With <paramref name="wrap"/> a tail running past the end comes in
    /// again at the start, so a music loop has no seam.
    /// </summary>
    public static void Add(float[] buffer, Tone t, Random noise, bool wrap = false)
    {
        int start = (int)(t.Start * SampleRate);
        int length = (int)((t.Attack + t.Hold + t.Decay * 6f) * SampleRate);
        double phase = 0, overtonePhase = 0;
        float lowPassed = 0, highIn = 0, highOut = 0, noiseValue = 0;
        double noisePhase = 0;
        for (int i = 0; i < length; i++)
        {
            float time = i / (float)SampleRate;
            float progress = i / (float)Math.Max(1, length - 1);
            // The pitch glides exponentially, as the ear hears a sweep evenly.
            double freq = t.From * Math.Pow(t.To / t.From, Math.Min(1f, time / Math.Max(1e-4f, t.Attack + t.Hold + t.Decay)));
            if (t.Vibrato > 0) freq *= 1 + t.Vibrato * Math.Sin(2 * Math.PI * t.VibratoRate * time);
            phase += freq / SampleRate;
            overtonePhase += freq * t.Overtone / SampleRate;
            float v;
            if (t.Wave == Wave.Noise)
            {
                // Noise steps at the tone's pitch: a higher pitch, a brighter hiss.
                noisePhase += freq / SampleRate;
                if (noisePhase >= 1) { noisePhase -= Math.Floor(noisePhase); noiseValue = (float)(noise.NextDouble() * 2 - 1); }
                v = noiseValue;
            }
            else v = Oscillator(t.Wave, phase);
            if (t.OvertoneLevel > 0)
                v += t.OvertoneLevel * (float)Math.Sin(2 * Math.PI * overtonePhase) * Envelope(t, time * t.OvertoneDecay);
            if (t.Cutoff > 0)
            {
                float cutoff = t.CutoffTo > 0 ? t.Cutoff + (t.CutoffTo - t.Cutoff) * progress : t.Cutoff;
                float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
                lowPassed += a * (v - lowPassed);
                v = lowPassed;
            }
            if (t.HighPass > 0)
            {
                float r = MathF.Exp(-2f * MathF.PI * t.HighPass / SampleRate);
                highOut = r * (highOut + v - highIn);
                highIn = v;
                v = highOut;
            }
            float amp = Envelope(t, time) * t.Volume;
            if (t.Tremolo > 0) amp *= 1 - t.Tremolo * 0.5f * (1 + MathF.Sin(2 * MathF.PI * t.TremoloRate * time));
            int at = start + i;
            if (wrap) at %= buffer.Length;
            else if (at >= buffer.Length) break;
            buffer[at] += v * amp;
        }
    }

    static float Oscillator(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Saw => (float)(2 * p - 1),
            _ => 0f,
        };
    }

    /// <summary>Attack as a half sine (no click), hold, then an exponential decay.</summary>
    static float Envelope(Tone t, float time)
    {
        if (time < 0) return 0;
        if (time < t.Attack) return MathF.Sin(MathF.PI / 2 * time / t.Attack);
        time -= t.Attack;
        if (time < t.Hold) return 1;
        time -= t.Hold;
        float decay = MathF.Exp(-time / Math.Max(1e-4f, t.Decay));
        // The last stretch of the tail goes to exactly zero, so nothing ends in a click.
        float total = t.Decay * 6f;
        float fadeOut = time > total * 0.8f ? Math.Max(0, (total - time) / (total * 0.2f)) : 1f;
        return decay * fadeOut;
    }

    /// <summary>A sound of tones, its length the last tone's end, scaled so its peak is <paramref name="peak"/>.</summary>
    public static float[] Render(IEnumerable<Tone> tones, float peak, int seed)
    {
        var list = tones.ToList();
        float seconds = list.Max(t => t.End);
        var buffer = new float[(int)Math.Ceiling(seconds * SampleRate)];
        var noise = new Random(seed);
        foreach (var t in list) Add(buffer, t, noise);
        Normalize(buffer, peak);
        return buffer;
    }

    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>The frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
