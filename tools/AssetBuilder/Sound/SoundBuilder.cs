using System.Text.Json;
using System.Text.Json.Nodes;

namespace Yumlira.Tools.AssetBuilder.Sound;

/// <summary>
/// Renders every effect and the music loop into the game's sound folder, measures each one and
/// refuses to finish when one clips, clicks, is too loud or too long. The music is written as WAV
/// here; tools/assets/build-sounds.sh turns it into the OGG the game ships.
/// </summary>
public static class SoundBuilder
{
    const float MaxEffectSeconds = 1.2f;

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var reports = new List<LevelReport>();
        var faults = new List<string>();
        int seed = 1;
        foreach (var (name, tones) in SoundRecipes.All)
        {
            var samples = Synth.Render(tones, SoundRecipes.EffectPeak, seed++);
            OutputFile.WriteIfChanged(Path.Combine(folder, name + ".wav"), WavFile.Encode(samples, Synth.SampleRate));
            Check(LevelReport.Of(name, samples, Synth.SampleRate), MaxEffectSeconds, loop: false, reports, faults);
        }
        var music = MusicLoop.Render();
        OutputFile.WriteIfChanged(Path.Combine(folder, "kitchen-loop.wav"), WavFile.Encode(music, Synth.SampleRate));
        Check(LevelReport.Of("kitchen-loop", music, Synth.SampleRate), MusicLoop.Seconds + 0.01f, loop: true, reports, faults);

        foreach (var r in reports) Console.WriteLine(r);
        OutputFile.WriteIfChanged(Path.Combine(folder, "sounds.json"), Manifest(reports));
        foreach (var f in faults) Console.Error.WriteLine("fault: " + f);
        return faults.Count == 0 ? 0 : 1;
    }

    static void Check(LevelReport r, float maxSeconds, bool loop, List<LevelReport> reports, List<string> faults)
    {
        reports.Add(r);
        if (r.Fault(maxSeconds, loop) is { } fault) faults.Add(r.Name + ": " + fault);
    }

    /// <summary>What each file is and measures, for the README's readers and for a quick diff after a change of recipe.</summary>
    static byte[] Manifest(List<LevelReport> reports)
    {
        var sounds = new JsonObject();
        foreach (var r in reports)
            sounds[r.Name] = new JsonObject
            {
                ["seconds"] = Math.Round(r.Seconds, 3),
                ["peakDb"] = Math.Round(r.PeakDb, 1),
                ["rmsDb"] = Math.Round(r.RmsDb, 1),
            };
        var root = new JsonObject
        {
            ["made by"] = "tools/assets/build-sounds.sh (tools/AssetBuilder/Sound): generated, no recorded material",
            ["licence"] = "CC0-1.0",
            ["sampleRate"] = Synth.SampleRate,
            ["sounds"] = sounds,
        };
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
