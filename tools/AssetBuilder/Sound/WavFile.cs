/*
 * Builds a complete WAV file in memory: a 44-byte header with sizes worked out from the sample
 * count, then the samples.
 */
namespace Yumlira.Tools.AssetBuilder.Sound;

/// <summary>16-bit PCM mono WAV files, the form the game reads its effects in.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        // Clamping comes first, since a value beyond full scale would not fit a short; 0.5 becomes
        // 16384.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
