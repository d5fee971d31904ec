/*
 * Describes the effects as data; nothing is rendered here. SoundBuilder.Run walks the table in
 * order and hands each entry's tones to Synth.Render, which adds them into one buffer and scales
 * the sum to EffectPeak. A tone's volume therefore sets only its balance against the other tones
 * of the same sound, not how loud the file is. Sounds whose notes follow a pattern get their tones
 * from the private helpers, which run once, while the table is being initialized.
 */
using static Yumlira.Tools.AssetBuilder.Sound.Synth;

namespace Yumlira.Tools.AssetBuilder.Sound;

/// <summary>
/// The recipe of every effect the game plays: short, soft at the start (no attack under 3 ms), in
/// one bright major key so any two heard together agree. Each is rendered at the same peak level;
/// the game sets how loud each one is heard. A sound's name is its file's name.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Peak of every effect, in full scale: about −6 dB, room to spare for a few at once.</summary>
    public const float EffectPeak = 0.5f;

    /// <summary>
    /// The numbers of a tone are, in order: from and to in hertz, start, attack, hold and decay in
    /// seconds, then volume. A tone lasts attack + hold + 6 × decay, so the second bell of
    /// cook-done ends at 0.18 + 0.003 + 0.9 = 1.083 s, within SoundBuilder's 1.2 s limit. A 3 ms
    /// attack reaches about 0.48 in the first millisecond, just under LevelReport's click limit of
    /// 0.5; 2 ms would reach 0.68. Position matters too: it gives the noise seed, so inserting an
    /// entry changes the noise in later sounds.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Tone[] Tones)> All =
    [
        ("tap", [
            new(Wave.Sine, 900, 620, 0, 0.004f, 0.006f, 0.018f),
            new(Wave.Triangle, 1800, 1240, 0, 0.003f, 0, 0.008f, 0.25f),
        ]),
        ("slide", [
            new(Wave.Noise, 5000, 5000, 0, 0.06f, 0.03f, 0.035f) { Cutoff = 500, CutoffTo = 2600, HighPass = 200 },
        ]),
        ("popup-open", [
            new(Wave.Sine, Note(76), Note(83), 0, 0.006f, 0.03f, 0.03f),
            new(Wave.Triangle, Note(81), Note(88), 0.05f, 0.006f, 0.02f, 0.04f, 0.6f),
        ]),
        ("popup-close", [
            new(Wave.Sine, Note(83), Note(76), 0, 0.006f, 0.03f, 0.03f),
            new(Wave.Triangle, Note(79), Note(72), 0.05f, 0.006f, 0.02f, 0.04f, 0.6f),
        ]),
        ("coins-fly", Shimmer()),
        ("coins-land", [
            new(Wave.Square, Note(83), Note(83), 0, 0.003f, 0.05f, 0.01f, 0.6f) { Cutoff = 3500 },
            new(Wave.Square, Note(88), Note(88), 0.06f, 0.003f, 0.03f, 0.07f, 0.6f) { Cutoff = 3500 },
            new(Wave.Sine, Note(100), Note(100), 0.06f, 0.003f, 0, 0.05f, 0.25f),
        ]),
        ("sparkle", [
            new(Wave.Sine, Note(84), Note(84), 0.00f, 0.004f, 0.01f, 0.06f) { Vibrato = 0.004f },
            new(Wave.Sine, Note(88), Note(88), 0.05f, 0.004f, 0.01f, 0.06f) { Vibrato = 0.004f },
            new(Wave.Sine, Note(91), Note(91), 0.10f, 0.004f, 0.01f, 0.06f) { Vibrato = 0.004f },
            new(Wave.Sine, Note(96), Note(96), 0.15f, 0.004f, 0.02f, 0.09f) { Vibrato = 0.006f, Overtone = 2, OvertoneLevel = 0.2f },
        ]),
        ("spin", [
            new(Wave.Triangle, 220, 660, 0, 0.05f, 0.25f, 0.04f, 0.8f) { Tremolo = 0.6f, TremoloRate = 22 },
            new(Wave.Noise, 3000, 6000, 0, 0.05f, 0.25f, 0.04f, 0.15f) { Cutoff = 1800, HighPass = 400 },
        ]),
        ("reel-stop", [
            new(Wave.Sine, 240, 110, 0, 0.003f, 0.01f, 0.03f),
            new(Wave.Noise, 4000, 2000, 0, 0.003f, 0.004f, 0.01f, 0.5f) { Cutoff = 2500 },
            new(Wave.Triangle, Note(79), Note(79), 0.005f, 0.003f, 0, 0.03f, 0.3f),
        ]),
        ("win", Arpeggio([72, 76, 79, 84], 0.085f, 0.04f, 0.12f)),
        ("fanfare", Fanfare()),
        ("lose", [
            new(Wave.Triangle, Note(67), Note(66), 0, 0.01f, 0.1f, 0.05f, 0.8f) { Cutoff = 2500 },
            new(Wave.Triangle, Note(64), Note(62), 0.2f, 0.01f, 0.12f, 0.08f, 0.8f) { Cutoff = 2000, Vibrato = 0.01f, VibratoRate = 5 },
        ]),
        ("confetti", Confetti()),
        ("cook-start", [
            new(Wave.Noise, 9000, 9000, 0, 0.08f, 0.15f, 0.08f, 0.35f) { HighPass = 2500, Tremolo = 0.5f, TremoloRate = 13 },
            new(Wave.Sine, 300, 520, 0, 0.01f, 0.05f, 0.04f, 0.8f),
            new(Wave.Sine, 360, 620, 0.12f, 0.01f, 0.04f, 0.04f, 0.6f),
        ]),
        ("cook-done", [
            new(Wave.Sine, Note(91), Note(91), 0, 0.003f, 0, 0.16f) { Overtone = 2.76f, OvertoneLevel = 0.35f, OvertoneDecay = 3 },
            new(Wave.Sine, Note(91), Note(91), 0.18f, 0.003f, 0, 0.15f, 0.8f) { Overtone = 2.76f, OvertoneLevel = 0.3f, OvertoneDecay = 3 },
        ]),
        ("serve", [
            new(Wave.Noise, 6000, 6000, 0, 0.003f, 0.02f, 0.02f, 0.35f) { HighPass = 1500, Cutoff = 7000 },
            new(Wave.Sine, Note(84), Note(84), 0.05f, 0.003f, 0, 0.08f) { Overtone = 2.76f, OvertoneLevel = 0.25f, OvertoneDecay = 3 },
            new(Wave.Sine, Note(91), Note(91), 0.13f, 0.003f, 0, 0.14f) { Overtone = 2.76f, OvertoneLevel = 0.25f, OvertoneDecay = 3 },
        ]),
        ("level-up", Arpeggio([72, 74, 76, 79, 81, 84], 0.05f, 0.02f, 0.14f, Wave.Square, 3000)),
        ("purchase", [
            new(Wave.Triangle, Note(81), Note(81), 0, 0.004f, 0.04f, 0.04f) { Cutoff = 5000 },
            new(Wave.Triangle, Note(88), Note(88), 0.08f, 0.004f, 0.04f, 0.1f) { Cutoff = 5000 },
            new(Wave.Sine, Note(100), Note(100), 0.08f, 0.003f, 0, 0.06f, 0.2f),
        ]),
        ("refuse", [
            new(Wave.Square, Note(55), Note(54), 0, 0.008f, 0.06f, 0.02f, 0.8f) { Cutoff = 700 },
            new(Wave.Square, Note(52), Note(51), 0.13f, 0.008f, 0.08f, 0.03f, 0.8f) { Cutoff = 600 },
        ]),
        ("disconnect", Arpeggio([79, 76, 72], 0.12f, 0.05f, 0.1f, Wave.Triangle, 3000)),
        ("reconnect", Arpeggio([72, 76, 79], 0.1f, 0.04f, 0.12f, Wave.Triangle, 3000)),
    ];

    /// <summary>Notes one after the other, each ringing on under the next; the last one longer.</summary>
    static Tone[] Arpeggio(int[] notes, float step, float ring, float lastRing, Wave wave = Wave.Triangle, float cutoff = 0)
    {
        var tones = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note decides the length of the sound: (notes − 1) × step + 0.024 + 6 ×
            // lastRing. For level-up that is 0.25 + 0.024 + 0.84 = 1.114 s, which leaves little
            // room under the 1.2 s limit for more notes or a longer ring.
            bool last = i == notes.Length - 1;
            float f = Note(notes[i]);
            // Equal from and to hold the pitch steady. In win a note lasts 0.264 s but the next
            // starts after 0.085 s, which is what makes them overlap. A cutoff of 0 turns the
            // low-pass filter off.
            tones.Add(new Tone(wave, f, f, i * step, 0.004f, 0.02f, last ? lastRing : ring) { Cutoff = cutoff });
            // A quiet sine an octave up brightens the start of each note and is gone after 0.184
            // s. Being a tone of its own, it bypasses the cutoff given to the main one.
            tones.Add(new Tone(Wave.Sine, f * 2, f * 2, i * step, 0.004f, 0, 0.03f, 0.2f));
        }
        return tones.ToArray();
    }

    /// <summary>Coins in the air: quick high notes of the pentatonic scale, thinning out.</summary>
    static Tone[] Shimmer()
    {
        int[] notes = [88, 91, 93, 96, 93, 98, 100];
        var tones = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note(notes[i]);
            // The volume falls by a tenth a note, from 1 to 0.4 over these seven; an eleventh note
            // would be silent and later ones negative.
            tones.Add(new Tone(Wave.Sine, f, f, i * 0.035f, 0.003f, 0, 0.03f, 1f - i * 0.1f));
        }
        return tones.ToArray();
    }

    /// <summary>A little tune: three quick notes up, then a held chord with a slow vibrato.</summary>
    static Tone[] Fanfare()
    {
        var tones = new List<Tone>();
        int[] lead = [72, 76, 79];
        for (int i = 0; i < lead.Length; i++)
        {
            float f = Note(lead[i]);
            // The lead starts at 0, 0.09 and 0.18 s, so the chord at 0.28 s comes in almost on the
            // same step.
            tones.Add(new Tone(Wave.Square, f, f, i * 0.09f, 0.004f, 0.05f, 0.03f, 0.6f) { Cutoff = 2800 });
        }
        // All three notes share one start and one envelope, so they sound as a chord. They end at
        // 0.28 + 0.01 + 0.22 + 0.6 = 1.11 s, the end of the whole sound.
        foreach (var n in new[] { 84, 88, 79 })
        {
            float f = Note(n);
            tones.Add(new Tone(Wave.Triangle, f, f, 0.28f, 0.01f, 0.22f, 0.1f, 0.55f) { Vibrato = 0.006f, VibratoRate = 5.5f, Cutoff = 4000 });
        }
        // Middle C under the chord. The chord's volumes now add up to 2.15, beyond full scale,
        // which is harmless only because Synth.Render normalizes after mixing.
        tones.Add(new Tone(Wave.Sine, Note(60), Note(60), 0.28f, 0.01f, 0.2f, 0.1f, 0.5f));
        return tones.ToArray();
    }

    /// <summary>A soft pop, then paper bits crackling down.</summary>
    static Tone[] Confetti()
    {
        var tones = new List<Tone>
        {
            new(Wave.Noise, 3000, 1200, 0, 0.003f, 0.006f, 0.02f) { Cutoff = 2500, HighPass = 300 },
            new(Wave.Sine, 500, 160, 0, 0.003f, 0.004f, 0.02f, 0.8f),
        };
        // The fixed seed puts the crackles at the same times in every build, so the file doesn't
        // change from run to run. The noise inside each crackle comes from the separate generator
        // in Synth.Render.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            float at = 0.05f + (float)rng.NextDouble() * 0.45f;
            // Later crackles are quieter: about 0.32 at 0.05 s and 0.06 near 0.5 s. Start times
            // must stay below 0.6 s, where the level reaches zero.
            float level = 0.35f * (1 - at / 0.6f);
            tones.Add(new Tone(Wave.Noise, 8000, 8000, at, 0.003f, 0.002f, 0.005f, level) { HighPass = 3000 });
        }
        return tones.ToArray();
    }
}
