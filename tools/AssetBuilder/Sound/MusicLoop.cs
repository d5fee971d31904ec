using static Yumlira.Tools.AssetBuilder.Sound.Synth;

namespace Yumlira.Tools.AssetBuilder.Sound;

/// <summary>
/// The hub's music: eight bars at an easy 92 beats a minute in C major (C, Am, F, G, then C, Am,
/// Dm–G, C), a soft electric-piano arpeggio, a round bass on the strong beats, a marimba tune on
/// top and a light shaker. Every tail that rings past the last bar sounds again under the first,
/// so the loop turns without a seam.
/// </summary>
public static class MusicLoop
{
    public const float Bpm = 92;
    public const int Bars = 8;
    public const float Peak = 0.35f; // about −9 dB: music sits under the effects

    static float Beat => 60f / Bpm;
    public static float Seconds => Bars * 4 * Beat;

    // Each bar: its chord as MIDI notes (root first); the seventh bar is split between Dm and G.
    static readonly int[][] Chords =
    [
        [48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62],
        [48, 60, 64, 67], [45, 57, 60, 64], [38, 57, 62, 65], [48, 60, 64, 67],
    ];
    static readonly int[] SeventhBarSecondHalf = [43, 55, 59, 62];

    // The tune: (beat from the loop's start, note, beats long). Mostly the pentatonic scale, resting often.
    static readonly (float Beat, int Note, float Length)[] Tune =
    [
        (0, 76, 1), (1, 79, 0.5f), (1.5f, 81, 0.5f), (2, 79, 1.5f),
        (4, 76, 1), (5, 72, 1), (6, 74, 1.5f),
        (8, 72, 0.5f), (8.5f, 74, 0.5f), (9, 76, 1), (10, 81, 1), (11, 79, 1),
        (12, 74, 1.5f), (14, 71, 0.5f), (14.5f, 74, 1.5f),
        (16, 76, 1), (17, 79, 0.5f), (17.5f, 84, 0.5f), (18, 81, 1.5f),
        (20, 79, 1), (21, 76, 1), (22, 72, 1.5f),
        (24, 74, 1), (25, 77, 0.5f), (25.5f, 76, 0.5f), (26, 74, 1), (27, 71, 1),
        (28, 72, 3),
    ];

    public static float[] Render(int seed = 11)
    {
        var buffer = new float[(int)(Seconds * SampleRate)];
        var noise = new Random(seed);
        for (int bar = 0; bar < Bars; bar++)
        {
            for (int eighth = 0; eighth < 8; eighth++)
            {
                var chord = bar == 6 && eighth >= 4 ? SeventhBarSecondHalf : Chords[bar];
                float at = (bar * 4 + eighth * 0.5f) * Beat;
                // Up and down the three upper notes of the chord.
                int[] order = [1, 2, 3, 2, 1, 2, 3, 2];
                Piano(buffer, noise, chord[order[eighth]], at, 0.22f);
                if (eighth % 4 == 0) Bass(buffer, noise, chord[0], at);
                if (eighth % 2 == 1) Shaker(buffer, noise, at, eighth % 4 == 3 ? 0.05f : 0.035f);
            }
        }
        foreach (var (beat, note, length) in Tune) Marimba(buffer, noise, note, beat * Beat, length * Beat);
        Normalize(buffer, Peak);
        return buffer;
    }

    static void Piano(float[] b, Random n, int note, float at, float level)
    {
        float f = Note(note);
        Add(b, new Tone(Wave.Sine, f, f, at, 0.006f, 0.05f, 0.35f, level) { Overtone = 2, OvertoneLevel = 0.3f, OvertoneDecay = 2.5f }, n, wrap: true);
    }

    static void Bass(float[] b, Random n, int note, float at)
    {
        float f = Note(note - 12 < 33 ? note : note - 12);
        Add(b, new Tone(Wave.Triangle, f, f, at, 0.01f, 0.25f, 0.4f, 0.5f) { Cutoff = 500 }, n, wrap: true);
    }

    static void Shaker(float[] b, Random n, float at, float level) =>
        Add(b, new Tone(Wave.Noise, 9000, 9000, at, 0.006f, 0.01f, 0.02f, level) { HighPass = 4000 }, n, wrap: true);

    static void Marimba(float[] b, Random n, int note, float at, float length)
    {
        float f = Note(note);
        Add(b, new Tone(Wave.Sine, f, f, at, 0.004f, 0.02f, Math.Min(0.45f, length * 0.45f), 0.55f)
        { Overtone = 4, OvertoneLevel = 0.25f, OvertoneDecay = 5, Vibrato = 0.002f, VibratoRate = 5 }, n, wrap: true);
    }
}
